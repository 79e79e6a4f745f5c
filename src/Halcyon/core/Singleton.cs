using Engine.Core;
using Engine.Diagnostics;

/// <summary>Where a singleton's template lives and whether the found instance survives scene changes.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SingletonAttribute : Attribute
{
    public readonly string Name;
    public readonly bool IsDontDestroy;

    public SingletonAttribute(string _name, bool _isDontDestroy)
    {
        Name = _name;
        IsDontDestroy = _isDontDestroy;
    }

    public SingletonAttribute(string _name) : this(_name, false) { }
}

/// <summary>
/// A component of which one lives at a time in a world, reached through <see cref="Instance"/>: the first
/// live one found, else a copy of the template named by <see cref="SingletonAttribute"/>. Duplicates
/// destroy themselves.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private sealed class Resolved
    {
        public T? Instance;
        public bool Instantiated;
    }

    private static readonly PerWorld<Resolved> resolved = new(() => new Resolved());

    private static T? _instance { get => resolved.Get().Instance; set => resolved.Get().Instance = value; }
    private static bool _instantiated { get => resolved.Get().Instantiated; set => resolved.Get().Instantiated = value; }

    protected bool isDestroy;

    public static bool Instantiated => _instantiated;

    public static T? Instance
    {
        get
        {
            if (_instantiated) return _instance;
            var attribute = (SingletonAttribute?)Attribute.GetCustomAttribute(typeof(T), typeof(SingletonAttribute));
            var found = World.LiveComponents<T>();
            if (found.Count > 0)
            {
                _instance = found[0];
                for (int i = 1; i < found.Count; i++)
                    GameObject.DestroyImmediate(found[i].GameObject);
                if (attribute is { IsDontDestroy: true })
                    GameObject.DontDestroyOnLoad(_instance.GameObject);
            }
            else
            {
                if (attribute == null || string.IsNullOrEmpty(attribute.Name)) return null;
                var template = Resources.Load(attribute.Name);
                if (template == null) return null;
                var copy = GameObject.Instantiate(template);
                copy.Name = typeof(T).FullName ?? typeof(T).Name;
                _instance = copy.GetComponent<T>();
                if (_instance == null)
                {
                    Log.Error($"Template '{attribute.Name}' has no {typeof(T).Name}.");
                    GameObject.DestroyImmediate(copy);
                    return null;
                }
            }
            _instantiated = true;
            return _instance;
        }
        set
        {
            _instance = value;
            _instantiated = value != null;
        }
    }

    protected override void Awake()
    {
        isDestroy = false;
        if (World.LiveComponents<T>().Count >= 2)
        {
            isDestroy = true;
            GameObject.Destroy(GameObject);
        }
        OnAwake();
    }

    protected override void OnDestroy() => _instantiated = false;

    /// <summary>Set-up of a subclass on creation; check <see cref="isDestroy"/> first.</summary>
    public virtual void OnAwake() { }

    /// <summary>Hook the popup singletons call on their resolved instance.</summary>
    public virtual void Init() { }
}
