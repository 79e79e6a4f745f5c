using Engine.Core;

namespace Halcyon;

/// <summary>
/// The framework's game manager that game-state actions are handed. It carries no behaviour of its
/// own; scenes that run a <see cref="GameFSM"/> put one on an object. Not the main scene's
/// <see cref="Tovo.GameManager"/>.
/// </summary>
public sealed class GameManager : Component
{
    private sealed class WorldState
    {
        public GameManager? Instance;
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    public static GameManager? Instance { get => W.Instance; private set => W.Instance = value; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
