namespace Engine.Core;

/// <summary>
/// A node of the scene hierarchy: a name, a transform, an active flag and components.
/// Lifecycle notices of its components follow its active-in-hierarchy state (see <see cref="Component"/>).
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    /// <summary>A new active object in the scene being built (or the active scene).</summary>
    public GameObject(string name = "GameObject", bool rect = false, Transform? parent = null)
    {
        Name = name;
        Transform = rect ? new RectTransform(this) : new Transform(this);
        World.Register(this, parent);
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    /// <summary>The transform as a rect transform (interface elements); throws for plain objects.</summary>
    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"'{Name}' has no rect transform.");
    public Scene? Scene { get; private set; }
    public bool ActiveSelf => activeSelf;
    public bool IsDestroyed { get; internal set; }
    /// <summary>Marked to survive single-mode scene loads.</summary>
    public bool SurvivesSceneChanges { get; internal set; }
    /// <summary>The template this object was copied from, if any.</summary>
    public Prefab? SourcePrefab { get; internal set; }
    /// <summary>Template objects describe copies; they are never live and never receive notices.</summary>
    public bool IsTemplate { get; internal set; }
    internal IReadOnlyList<Component> Components => components;
    internal List<Component> ComponentList => components;
    internal bool PendingDestroy { get; set; }

    /// <summary>Active itself and all its parents active, in a loaded scene, not destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || IsTemplate) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        World.HierarchyChanged(this, was);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{Name}'.");
        var c = new T();
        c.Attach(this);
        components.Add(c);
        World.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First component of type T on this object or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.GameObject.activeSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(list);
        foreach (var child in Transform.Children)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
            child.GameObject.MoveToScene(scene);
    }

    public override string ToString() => Name;

    // ---- Object operations ----

    /// <summary>Destroys the object (and its children) at the end of the frame.</summary>
    public static void Destroy(GameObject? obj) => World.QueueDestroy(obj);

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? component) => World.QueueDestroy(component);

    /// <summary>Destroys the object at once: its components are disabled and destroyed before this returns.</summary>
    public static void DestroyImmediate(GameObject? obj) => World.DestroyNow(obj);

    /// <summary>Marks a root object (or the root of the given object) to survive single-mode scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => World.MarkSurvivor(obj);

    /// <summary>A fresh copy of a template, under <paramref name="parent"/> when given.</summary>
    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.CreateCopy(parent);

    /// <summary>A fresh copy of the template that <paramref name="original"/> was made from.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        var prefab = original.SourcePrefab
            ?? throw new InvalidOperationException($"'{original.Name}' was not made from a template and cannot be copied.");
        return prefab.CreateCopy(parent);
    }

    /// <summary>Copies the template of a component's object and returns the copy's component of the same type.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.GameObject, parent);
        return copy.GetComponent<T>()
            ?? throw new InvalidOperationException($"The copy of '{original.GameObject.Name}' has no {typeof(T).Name}.");
    }

    internal void SetSceneDirect(Scene? scene) => Scene = scene;
}
