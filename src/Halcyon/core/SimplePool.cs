/*
 * Hands out copies of templates and takes them back for reuse, so that frequent spawning need not
 * instantiate each time. The static methods find or create the template's pool in a per-world
 * dictionary, and the pool dequeues a waiting copy or instantiates one. Each copy carries a
 * PoolMember pointing at its pool, which is how Despawn finds the way back from the object alone.
 * Waiting copies are inactive, and Pool.Despawn relies on that flag to tell whether a copy is in
 * use.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Halcyon;

/// <summary>
/// Recycles copies of object templates (notes, effects, coins, rows): one first-in first-out queue of
/// inactive objects per template, every pooled object kept under the pool storage.
/// </summary>
public static class SimplePool
{
    private static readonly Engine.Core.PerWorld<Dictionary<Prefab, Pool>> slot = new();

    public const int DEFAULT_POOL_SIZE = 3;

    private static Dictionary<Prefab, Pool>? pools { get => slot.Value; set => slot.Value = value; }

    /// <summary>One template's queue of given-back objects.</summary>
    public sealed class Pool
    {
        private readonly Queue<GameObject> inactive;
        private readonly Prefab template;

        public Pool(Prefab template, int initialQty)
        {
            this.template = template;
            inactive = new Queue<GameObject>(Math.Max(0, initialQty));
        }

        public int StackCount => inactive.Count;

        public GameObject Spawn(Vector3 pos, Quaternion rot, bool isActive)
        {
            GameObject obj;
            // Queued copies may have been destroyed while they waited, so those are dropped until
            // a live one turns up or the queue runs empty and a new copy is made.
            while (true)
            {
                if (inactive.Count == 0)
                {
                    obj = GameObject.Instantiate(template);
                    obj.Transform.Position = pos;
                    obj.Transform.Rotation = rot;
                    var storage = PrefabStorage.Instance;
                    if (storage != null) obj.Transform.SetParent(storage.Transform, worldPositionStays: true);
                    obj.AddComponent<PoolMember>().myPool = this;
                    break;
                }
                obj = inactive.Dequeue();
                if (!obj.IsDestroyed) break;
            }
            obj.Transform.Position = pos;
            obj.Transform.Rotation = rot;
            obj.SetActive(isActive);
            return obj;
        }

        public T Spawn<T>(Vector3 pos, Quaternion rot, bool isActive) where T : class =>
            Spawn(pos, rot, isActive).GetComponent<T>()
            ?? throw new InvalidOperationException($"Template '{template.Path}' has no {typeof(T).Name}.");

        public void Despawn(GameObject obj)
        {
            // An inactive object counts as already given back. Without this check, a second
            // Despawn would queue the same object twice and two later spawns would share it.
            if (!obj.ActiveSelf) return;
            obj.SetActive(false);
            inactive.Enqueue(obj);
        }

        internal void Enqueue(GameObject obj) => inactive.Enqueue(obj);

        public void Clear()
        {
            while (inactive.Count > 0)
                GameObject.Destroy(inactive.Dequeue());
        }
    }

    /// <summary>Added to every object a pool creates: the pool it goes back to.</summary>
    public sealed class PoolMember : Component
    {
        public Pool? myPool;
    }

    private static Prefab? PrefabOf(GameObject? template) => template?.SourcePrefab;

    /// <summary>
    /// Creates no objects: the quantity only reserves queue capacity, so Init with 10 still leaves
    /// a stack count of 0. For a template that already has a pool, the quantity is ignored.
    /// </summary>
    public static void Init(Prefab? template, int qty)
    {
        pools ??= new Dictionary<Prefab, Pool>();
        if (template != null && !pools.ContainsKey(template))
            pools[template] = new Pool(template, qty);
    }

    /// <summary>
    /// Leaves at least the asked number of copies waiting. Spawning takes queued copies first, so
    /// with 2 live ones waiting and a quantity of 5, it reuses 2, creates 3 and queues all 5.
    /// </summary>
    public static GameObject[] Preload(Prefab template, int qty)
    {
        Init(template, qty);
        var objects = new GameObject[qty];
        for (int i = 0; i < qty; i++)
            objects[i] = Spawn(template, Vector3.Zero, Quaternion.Identity, false);
        // They were spawned inactive, which a plain give-back would skip: queue them directly, in creation order.
        var pool = pools![template];
        foreach (var obj in objects) pool.Enqueue(obj);
        return objects;
    }

    public static GameObject Spawn(Prefab template, Vector3 pos, Quaternion rot, bool isActive = true)
    {
        Init(template, DEFAULT_POOL_SIZE);
        return pools![template].Spawn(pos, rot, isActive);
    }

    public static GameObject Spawn(Prefab template, bool isActive = true) =>
        Spawn(template, Vector3.Zero, Quaternion.Identity, isActive);

    /// <summary>Typed form: the template is given by a component on it; returns the copy's component.</summary>
    public static T Spawn<T>(T template, Vector3 pos, Quaternion rot, bool isActive = true) where T : Component
    {
        // Pools are keyed by the source prefab, so this form shares its pool with the Prefab
        // overloads.
        var prefab = PrefabOf(template.GameObject)
            ?? throw new InvalidOperationException($"'{template.GameObject.Name}' is not a template.");
        Init(prefab, DEFAULT_POOL_SIZE);
        return pools![prefab].Spawn<T>(pos, rot, isActive);
    }

    public static T Spawn<T>(T template, bool isActive = true) where T : Component =>
        Spawn(template, Vector3.Zero, Quaternion.Identity, isActive);

    /// <summary>
    /// Null is ignored, and an object that no pool created is destroyed instead. A pooled one goes
    /// back under the storage because its user may have moved it to another parent; with no storage
    /// it stays where it is.
    /// </summary>
    public static void Despawn(GameObject? obj)
    {
        if (obj == null) return;
        var member = obj.GetComponent<PoolMember>();
        if (member?.myPool == null)
        {
            GameObject.Destroy(obj);
            return;
        }
        member.myPool.Despawn(obj);
        var storage = PrefabStorage.Instance;
        if (storage != null) obj.Transform.SetParent(storage.Transform, worldPositionStays: true);
    }

    /// <summary>
    /// Destroys only the copies waiting in the queue; those in use stay alive. Removing the entry
    /// makes the next Spawn or Init start a new pool for the template.
    /// </summary>
    public static void ClearAllPoolType<T>(T? template) where T : Component
    {
        if (template == null) return;
        if (pools == null)
        {
            Log.Info("pool null");
            pools = new Dictionary<Prefab, Pool>();
        }
        var prefab = PrefabOf(template.GameObject);
        if (prefab == null || !pools.TryGetValue(prefab, out var pool))
        {
            Log.Info("not ct,eturn");
            return;
        }
        pool.Clear();
        pools.Remove(prefab);
    }

    public static int GetStackCount(Prefab? template)
    {
        pools ??= new Dictionary<Prefab, Pool>();
        if (template == null || !pools.TryGetValue(template, out var pool)) return 0;
        return pool.StackCount;
    }

    /// <summary>
    /// Gives 0 for a null object or one without a source prefab.
    /// </summary>
    public static int GetStackCount(GameObject? template) => GetStackCount(PrefabOf(template));

    public static void ClearPool() => pools?.Clear();
}
