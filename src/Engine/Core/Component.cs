using System.Collections;

namespace Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Life cycle, in order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in the hierarchy (at once when added to an active object);</item>
/// <item><see cref="OnEnable"/> each time the component becomes enabled and its object active;</item>
/// <item><see cref="Start"/> once, before its first <see cref="Update"/>;</item>
/// <item><see cref="Update"/> every frame, then <see cref="LateUpdate"/> every frame;</item>
/// <item><see cref="OnDisable"/> when disabled or deactivated (also before destruction);</item>
/// <item><see cref="OnDestroy"/> once, when destroyed (only if it had awoken).</item>
/// </list>
/// <see cref="OnApplicationPause"/> reaches every live component. Routines hosted here stop when the
/// component is disabled or destroyed. All calls happen on the main thread.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private GameObject? owner;

    public GameObject GameObject => owner ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public RectTransform RectTransform => GameObject.RectTransform;

    /// <summary>Whether the component takes part in the frame; turning it off calls <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, awake, and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsNotifiedEnabled;

    public bool IsDestroyed { get; internal set; }
    internal bool IsAwake { get; set; }
    internal bool IsStarted { get; set; }
    internal bool IsNotifiedEnabled { get; set; }
    internal bool StartQueued { get; set; }
    internal List<Routine>? Routines { get; set; }

    internal void Attach(GameObject go) => owner = go;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    /// <summary>The app was paused (true) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    // ---- Routines ----

    /// <summary>
    /// Starts a routine hosted by this component. Its first step runs at once; it resumes as its
    /// yielded waits say: null (next frame), <see cref="WaitForSeconds"/> (game time),
    /// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>,
    /// <see cref="WaitWhile"/>, another <see cref="Routine"/> or a nested enumerator.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var r = new Routine(this, routine);
        // Awake may start routines before the enable notice; an inactive or disabled host may not.
        if (!(IsAwake && enabled && !IsDestroyed && GameObject.ActiveInHierarchy))
        {
            Diagnostics.Log.Warning($"Routine not started: '{GameObject.Name}' ({GetType().Name}) is inactive or disabled.");
            r.Finish();
            return r;
        }
        (Routines ??= new List<Routine>()).Add(r);
        Scheduler.Start(r);
        return r;
    }

    /// <summary>Stops one routine of this component; a finished or foreign routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Host != this) return;
        routine.Finish();
    }

    /// <summary>Stops every routine hosted by this component.</summary>
    public void StopAllRoutines()
    {
        if (Routines == null) return;
        for (int i = Routines.Count - 1; i >= 0; i--)
            Routines[i].Finish();
        Routines.Clear();
    }

    /// <summary>Whether an override of the given life-cycle method exists on this type.</summary>
    internal static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }

    public override string ToString() => $"{owner?.Name}({GetType().Name})";
}
