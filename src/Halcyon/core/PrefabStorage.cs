/*
 * Gives each world one storage object, cached in a per-world slot that Awake fills and the getter
 * refills by searching the live components when the cached one is missing or destroyed.
 */
using Engine.Core;
using Engine.Diagnostics;

namespace Halcyon;

/// <summary>The parent under which the object pool keeps every pooled object.</summary>
public sealed class PrefabStorage : Component
{
    private static readonly Engine.Core.PerWorld<PrefabStorage> slot = new();

    private static PrefabStorage? instance { get => slot.Value; set => slot.Value = value; }

    public static PrefabStorage? Instance
    {
        get
        {
            if (instance != null && !instance.IsDestroyed) return instance;
            var found = World.LiveComponents<PrefabStorage>();
            // Starts at 1 so that the first one found survives; of three found, the second and
            // third are destroyed.
            for (int i = 1; i < found.Count; i++)
            {
                Log.Warning("There shouldn't be more than one PrefabStorage!");
                GameObject.Destroy(found[i].GameObject);
            }
            instance = found.Count > 0 ? found[0] : null;
            return instance;
        }
    }

    protected override void Awake() => instance = this;

    internal static void ResetStatic() => instance = null;
}
