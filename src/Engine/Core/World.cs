namespace Engine.Core;

/// <summary>
/// The live object world: life-cycle notices, the per-frame update lists, deferred destruction and
/// construction batches of the current <see cref="GameWorld"/>; <see cref="Reset"/> puts a fresh world in
/// its place for a new game.
/// </summary>
public static class World
{
    private sealed class State
    {
        public readonly List<Component> Updaters = new();
        public readonly List<Component> LateUpdaters = new();
        public readonly List<Component> StartQueue = new();
        public readonly List<object> DestroyQueue = new();
        public readonly List<GameObject> BatchCreated = new();
        public int BatchDepth;
        public Scene? BuildingScene;
        // Copies of component and child lists for walks whose notices may change them; reused, so that
        // spawning and returning pooled objects (notes, effects) allocates nothing.
        public readonly Stack<List<Component>> ComponentLists = new();
        public readonly Stack<List<Transform>> ChildLists = new();
    }

    private static readonly PerWorld<State> state = new(() => new State());
    private static State S => state.Get();

    // Which component types override the frame calls: a fact of the types, the same in every world.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool update, bool late)> Overrides = new();

    /// <summary>Scene that new root objects join while a scene is being built; else the active scene.</summary>
    internal static Scene? BuildingScene { get => S.BuildingScene; set => S.BuildingScene = value; }

    /// <summary>
    /// Opens a construction batch: objects and components made inside it receive their first notices
    /// (awake, enable) only when the outermost batch closes, after every field has been wired.
    /// </summary>
    public static IDisposable Construct()
    {
        S.BatchDepth++;
        return new BatchScope();
    }

    private sealed class BatchScope : IDisposable
    {
        private bool closed;

        public void Dispose()
        {
            if (closed) return;
            closed = true;
            if (--S.BatchDepth > 0) return;
            var created = S.BatchCreated.ToArray();
            S.BatchCreated.Clear();
            foreach (var go in created)
            {
                if (go.IsDestroyed) continue;
                // Only hierarchy roots of the batch are walked; children follow depth first.
                var parent = go.Transform.Parent?.GameObject;
                if (parent != null && Array.IndexOf(created, parent) >= 0) continue;
                if (go.ActiveInHierarchy) Activate(go);
            }
        }
    }

    internal static bool InBatch => S.BatchDepth > 0;

    internal static void Register(GameObject go, Transform? parent)
    {
        if (parent != null)
        {
            go.SetSceneDirect(null);
            go.Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            var scene = BuildingScene ?? SceneManager.ActiveScene;
            go.SetSceneDirect(scene);
            scene.AddRoot(go);
        }
        if (InBatch) S.BatchCreated.Add(go);
    }

    internal static void ComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (InBatch || go.IsTemplate || !go.ActiveInHierarchy) return;
        Wake(c);
    }

    /// <summary>Called after an object's active flag or parent changed.</summary>
    internal static void HierarchyChanged(GameObject go, bool wasActive)
    {
        if (InBatch && S.BatchCreated.Contains(go)) return;
        bool now = go.ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) Activate(go);
        else Deactivate(go);
    }

    internal static void EnabledChanged(Component c)
    {
        if (!c.IsAwake || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) NotifyEnable(c);
        else NotifyDisable(c);
    }

    private static List<Component> CopyComponents(GameObject go)
    {
        var list = S.ComponentLists.Count > 0 ? S.ComponentLists.Pop() : new List<Component>();
        list.AddRange(go.ComponentList);
        return list;
    }

    private static List<Transform> CopyChildren(GameObject go)
    {
        var list = S.ChildLists.Count > 0 ? S.ChildLists.Pop() : new List<Transform>();
        list.AddRange(go.Transform.Children);
        return list;
    }

    private static void Recycle(List<Component> list)
    {
        list.Clear();
        S.ComponentLists.Push(list);
    }

    private static void Recycle(List<Transform> list)
    {
        list.Clear();
        S.ChildLists.Push(list);
    }

    private static void Activate(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = CopyComponents(go);
        foreach (var c in comps)
        {
            if (c.IsDestroyed || !go.ActiveInHierarchy) continue;
            Wake(c);
        }
        Recycle(comps);
        var children = CopyChildren(go);
        foreach (var child in children)
            if (go.ActiveInHierarchy) Activate(child.GameObject);
        Recycle(children);
    }

    private static void Wake(Component c)
    {
        if (!c.IsAwake)
        {
            c.IsAwake = true;
            RegisterUpdates(c);
            c.CallAwake();
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled) NotifyEnable(c);
    }

    private static void Deactivate(GameObject go)
    {
        var comps = CopyComponents(go);
        foreach (var c in comps)
            if (c.IsNotifiedEnabled) NotifyDisable(c);
        Recycle(comps);
        var children = CopyChildren(go);
        foreach (var child in children)
            if (child.GameObject.ActiveSelf) Deactivate(child.GameObject);
        Recycle(children);
    }

    private static void NotifyEnable(Component c)
    {
        if (c.IsNotifiedEnabled) return;
        c.IsNotifiedEnabled = true;
        if (!c.IsStarted && !c.StartQueued)
        {
            c.StartQueued = true;
            S.StartQueue.Add(c);
        }
        c.CallOnEnable();
    }

    private static void NotifyDisable(Component c)
    {
        if (!c.IsNotifiedEnabled) return;
        c.IsNotifiedEnabled = false;
        c.StopAllRoutines();
        c.CallOnDisable();
    }

    private static void RegisterUpdates(Component c)
    {
        var type = c.GetType();
        if (!Overrides.TryGetValue(type, out var o))
        {
            o = (Component.Overrides(type, "Update"), Component.Overrides(type, "LateUpdate"));
            Overrides[type] = o;
        }
        if (o.update) S.Updaters.Add(c);
        if (o.late) S.LateUpdaters.Add(c);
    }

    // ---- Frame phases (called by the frame runner) ----

    internal static void RunStarts()
    {
        // Components enabled during a start run are started in the same pass.
        for (int i = 0; i < S.StartQueue.Count; i++)
        {
            var c = S.StartQueue[i];
            c.StartQueued = false;
            if (c.IsStarted || c.IsDestroyed || !c.IsNotifiedEnabled) continue;
            c.IsStarted = true;
            c.CallStart();
        }
        S.StartQueue.Clear();
    }

    internal static void RunUpdates() => RunList(S.Updaters, late: false);
    internal static void RunLateUpdates() => RunList(S.LateUpdaters, late: true);

    private static void RunList(List<Component> list, bool late)
    {
        int count = list.Count;
        bool sweep = false;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) { sweep = true; continue; }
            if (!c.IsNotifiedEnabled || !c.IsStarted) continue;
            if (late) c.CallLateUpdate();
            else c.CallUpdate();
        }
        if (sweep) list.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>Sends the pause or resume notice to every live component.</summary>
    public static void NotifyApplicationPause(bool paused)
    {
        foreach (var c in LiveComponents<Component>())
            c.CallOnApplicationPause(paused);
    }

    // ---- Destruction ----

    internal static void QueueDestroy(object? target)
    {
        switch (target)
        {
            case GameObject go when !go.IsDestroyed && !go.PendingDestroy:
                go.PendingDestroy = true;
                S.DestroyQueue.Add(go);
                break;
            case Component c when !c.IsDestroyed:
                S.DestroyQueue.Add(c);
                break;
        }
    }

    internal static void FlushDestroyed()
    {
        for (int i = 0; i < S.DestroyQueue.Count; i++)
        {
            switch (S.DestroyQueue[i])
            {
                case GameObject go: DestroyNow(go); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        S.DestroyQueue.Clear();
    }

    internal static void DestroyNow(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return;
        // Children first see their parent go inactive, then are destroyed depth first.
        if (go.ActiveInHierarchy) Deactivate(go);
        DestroyTree(go);
        go.Transform.DetachFromParentForDestroy();
    }

    private static void DestroyTree(GameObject go)
    {
        foreach (var child in go.Transform.Children.ToArray())
            DestroyTree(child.GameObject);
        foreach (var c in go.Components.ToArray())
            FinishComponent(c);
        go.IsDestroyed = true;
    }

    internal static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.IsNotifiedEnabled) NotifyDisable(c);
        FinishComponent(c);
        c.GameObject.RemoveComponent(c);
    }

    private static void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.IsNotifiedEnabled) NotifyDisable(c);
        c.StopAllRoutines();
        c.IsDestroyed = true;
        if (c.IsAwake) c.CallOnDestroy();
    }

    internal static void MarkSurvivor(GameObject go)
    {
        var root = go;
        while (root.Transform.Parent != null) root = root.Transform.Parent.GameObject;
        root.SurvivesSceneChanges = true;
        SceneManager.MoveToSurvivors(root);
    }

    // ---- Queries ----

    /// <summary>Live components of type T (objects active in the hierarchy) in the loaded scenes, in hierarchy order.</summary>
    public static List<T> LiveComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.LoadedScenesWithSurvivors())
            foreach (var root in scene.Roots.ToArray())
                CollectLive(root, list);
        return list;
    }

    /// <summary>The first live component of type T, or null.</summary>
    public static T? FindLive<T>() where T : class
    {
        foreach (var scene in SceneManager.LoadedScenesWithSurvivors())
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>();
                if (found != null) return found;
            }
        return null;
    }

    private static void CollectLive<T>(GameObject go, List<T> list) where T : class
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        go.GetComponents(list);
        foreach (var child in go.Transform.Children)
            CollectLive(child.GameObject, list);
    }

    /// <summary>Ends the current world and enters a fresh one on the calling flow: a new game in the same process.</summary>
    public static void Reset() => GameWorld.Renew();

    /// <summary>The end of the current world: every object destroyed (their notices run), every routine and song clock stopped.</summary>
    internal static void DestroyAll()
    {
        foreach (var scene in SceneManager.LoadedScenesWithSurvivors().ToArray())
            foreach (var root in scene.Roots.ToArray())
            {
                try { DestroyNow(root); }
                catch (Exception e) { Diagnostics.Log.Error($"Destroying '{root.Name}' at the end of its world failed: {e.Message}"); }
            }
        Scheduler.Reset();
        Audio.MusicClock.ResetAll();
    }
}
