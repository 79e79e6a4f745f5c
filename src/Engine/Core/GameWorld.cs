namespace Engine.Core;

/// <summary>
/// One game's world: its objects and their life cycle, scenes, frame clock, routines, tweens, canvases,
/// focus, input, templates, background work and the game's own context. The host makes one and enters
/// it; a new game is a new world. The engine's static entry points (<see cref="World"/>, <see cref="Time"/>,
/// <see cref="SceneManager"/>, …) read the world that is current on the calling thread's flow, so two
/// games can run side by side in one process, each on its own thread. Work a game starts (tasks, threads)
/// inherits its world with the execution context.
/// </summary>
public sealed class GameWorld
{
    private static readonly AsyncLocal<GameWorld?> Entered = new();
    private static readonly Lock SlotGate = new();
    private static int slotCount;
    // Threads that no world started (a native audio callback, a tool without a host) see this one.
    private static readonly GameWorld Ambient = new();

    private volatile object?[] slots = new object?[Math.Max(16, slotCount)];

    private static int nextId;

    /// <summary>A number that tells worlds apart in logs and tests.</summary>
    public int Id { get; } = Interlocked.Increment(ref nextId);

    /// <summary>
    /// The world of the calling flow: the one entered on it (or inherited from the flow that started it),
    /// else the process's ambient world.
    /// </summary>
    public static GameWorld Current => Entered.Value ?? Ambient;

    /// <summary>Whether this is the process's ambient world (what flows that entered none see).</summary>
    public bool IsAmbient => this == Ambient;

    /// <summary>True once <see cref="End"/> ran: the world's objects are gone and its work called off.</summary>
    public bool HasEnded { get; private set; }

    /// <summary>
    /// Makes <paramref name="world"/> the current one for the calling flow and what it starts; null leaves
    /// the flow on the ambient world.
    /// </summary>
    public static void Enter(GameWorld? world) => Entered.Value = world;

    /// <summary>
    /// Ends the current world (unless it is the ambient one) and enters a fresh one on the calling flow:
    /// what a new game in the same process starts from.
    /// </summary>
    public static GameWorld Renew()
    {
        // The ambient world is not a game's: other flows may see it.
        if (!Current.IsAmbient) Current.End();
        var fresh = new GameWorld();
        Entered.Value = fresh;
        return fresh;
    }

    /// <summary>Destroys what is left of the world's objects and stops its routines; the world is not used again.</summary>
    public void End()
    {
        if (HasEnded) return;
        var previous = Entered.Value;
        Entered.Value = this;
        try { World.DestroyAll(); }
        finally { Entered.Value = previous; }
        HasEnded = this != Ambient;
    }

    internal static int AllocateSlot()
    {
        lock (SlotGate) return slotCount++;
    }

    internal T GetOrCreate<T>(int slot, Func<T> create) where T : class
    {
        var array = slots;
        if (slot < array.Length && array[slot] is T found) return found;
        // Made outside the lock: a maker may read other values of the world.
        var made = create();
        lock (SlotGate)
        {
            Grow(slot);
            if (slots[slot] is T first) return first;
            slots[slot] = made;
            return made;
        }
    }

    internal T? Get<T>(int slot) where T : class
    {
        var array = slots;
        return slot < array.Length ? array[slot] as T : null;
    }

    internal void Set<T>(int slot, T? value) where T : class
    {
        lock (SlotGate)
        {
            Grow(slot);
            slots[slot] = value;
        }
    }

    private void Grow(int slot)
    {
        if (slot < slots.Length) return;
        var larger = new object?[Math.Max(slot + 1, slots.Length * 2)];
        Array.Copy(slots, larger, slots.Length);
        slots = larger;
    }
}

/// <summary>
/// A value each world has its own of: the storage behind a static member whose state belongs to one game
/// (a registry, an instance, a setting). Reads and writes go to the current world.
/// </summary>
public sealed class PerWorld<T> where T : class
{
    private readonly int slot = GameWorld.AllocateSlot();
    private readonly Func<T>? create;

    /// <summary>Starts empty in every world (null until set).</summary>
    public PerWorld() { }

    /// <summary>Made by <paramref name="create"/> in each world the first time it is read there.</summary>
    public PerWorld(Func<T> create) => this.create = create;

    /// <summary>This world's value (made on first read when a maker was given).</summary>
    public T? Value
    {
        get => create != null ? GameWorld.Current.GetOrCreate(slot, create) : GameWorld.Current.Get<T>(slot);
        set => GameWorld.Current.Set(slot, value);
    }

    /// <summary>This world's value, made on first read (for members created with a maker).</summary>
    public T Get() => GameWorld.Current.GetOrCreate(slot, create ?? throw new InvalidOperationException("This value has no maker."));
}
