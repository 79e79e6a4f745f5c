namespace Engine.Core;

/// <summary>
/// An object template: a builder that makes a fresh object tree with its components and field values.
/// Its <see cref="Template"/> is one built tree kept out of every scene, for reading its components.
/// </summary>
public sealed class Prefab
{
    private readonly Func<Transform?, GameObject> build;
    private GameObject? template;

    public Prefab(string path, Func<Transform?, GameObject> build)
    {
        Path = path;
        this.build = build;
    }

    /// <summary>Resource path, e.g. "Popup/WaitingCanvas".</summary>
    public string Path { get; }

    /// <summary>A built tree that never becomes live; read its components to configure pools and copies.</summary>
    public GameObject Template
    {
        get
        {
            if (template != null) return template;
            using (World.Construct())
            {
                template = build(null);
                MarkTemplate(template, this);
                template.Scene?.RemoveRoot(template);
                template.SetSceneDirect(null);
            }
            return template;
        }
    }

    /// <summary>The template's component of type T.</summary>
    public T GetComponent<T>() where T : class =>
        Template.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Path}' has no {typeof(T).Name}.");

    internal GameObject CreateCopy(Transform? parent)
    {
        using (World.Construct())
        {
            var copy = build(parent);
            if (parent != null && copy.Transform.Parent != parent)
                copy.Transform.SetParent(parent, worldPositionStays: false);
            copy.SourcePrefab = this;
            return copy;
        }
    }

    private static void MarkTemplate(GameObject go, Prefab source)
    {
        go.IsTemplate = true;
        go.SourcePrefab = source;
        foreach (var child in go.Transform.Children)
            MarkTemplate(child.GameObject, source);
    }
}

/// <summary>The app's resources: object templates by path.</summary>
public static class Resources
{
    private static readonly PerWorld<Dictionary<string, Prefab>> templates = new(() => new Dictionary<string, Prefab>());
    private static Dictionary<string, Prefab> Templates => templates.Get();

    public static Prefab Register(string path, Func<Transform?, GameObject> build)
    {
        var prefab = new Prefab(path, build);
        Templates[path] = prefab;
        return prefab;
    }

    /// <summary>The template stored under <paramref name="path"/>, or null.</summary>
    public static Prefab? Load(string path) => Templates.TryGetValue(path, out var p) ? p : null;

    public static void Clear() => Templates.Clear();
}
