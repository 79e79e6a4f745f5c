using System.Collections;
using Engine.Core;

namespace Halcyon.Utilities;

/// <summary>Removes its object a set time after it is enabled: deactivated, given back to the pool or destroyed.</summary>
public sealed class AutoDestructor : Component
{
    public enum TypeDestroy
    {
        Disable = 0,
        PutToPool = 1,
        Destroy = 2,
    }

    /// <summary>Seconds of game time from enabling to removal.</summary>
    public float timeDestroy = 1.5f;
    public TypeDestroy typeDestroy;
    private Routine? scheduled;

    protected override void OnEnable() => scheduled = StartRoutine(RemoveLater());

    protected override void OnDisable()
    {
        StopRoutine(scheduled);
        scheduled = null;
    }

    private IEnumerator RemoveLater()
    {
        yield return Yielders.Get(timeDestroy);
        scheduled = null;
        switch (typeDestroy)
        {
            case TypeDestroy.Disable:
                GameObject.SetActive(false);
                break;
            case TypeDestroy.PutToPool:
                SimplePool.Despawn(GameObject);
                break;
            case TypeDestroy.Destroy:
                GameObject.Destroy(GameObject);
                break;
        }
    }
}
