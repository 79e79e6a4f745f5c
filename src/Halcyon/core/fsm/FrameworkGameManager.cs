using Engine.Core;

namespace Halcyon;

/// <summary>
/// The framework's game manager that game-state actions are handed. It carries no behaviour of its
/// own; scenes that run a <see cref="GameFSM"/> put one on an object. Not the main scene's
/// <see cref="Tovo.GameManager"/>.
/// </summary>
public sealed class GameManager : Component
{
    private static readonly Engine.Core.PerWorld<GameManager> slot = new();

    public static GameManager? Instance { get => slot.Value; private set => slot.Value = value; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
