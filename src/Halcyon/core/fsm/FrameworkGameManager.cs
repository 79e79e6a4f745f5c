using Engine.Core;

namespace Halcyon;

/// <summary>
/// The framework's game manager that game-state actions are handed. It carries no behaviour of its
/// own; scenes that run a <see cref="GameFSM"/> put one on an object. Not the main scene's
/// <see cref="Tovo.GameManager"/>.
/// </summary>
public sealed class GameManager : Component
{
    public static GameManager? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
