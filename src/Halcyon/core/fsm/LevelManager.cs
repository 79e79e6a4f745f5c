using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;

namespace Halcyon;

/// <summary>
/// Base of a scene's level: sets the level up when it starts, starts it on request and records its
/// result once. The latest created one is <see cref="Instance"/>.
/// </summary>
public abstract class LevelManager : Component
{
    private static readonly Engine.Core.PerWorld<LevelManager> slot = new();

    private static LevelManager? instance { get => slot.Value; set => slot.Value = value; }

    public static LevelManager? Instance => instance;

    /// <summary><see cref="LevelResult.NotDecided"/> from the start until the first <see cref="EndGame"/>.</summary>
    public LevelResult Result { get; protected set; }

    protected override void Awake() => instance = this;

    protected override void Start() => SetUpLevelEnvironment();

    public virtual void SetUpLevelEnvironment() => ResetLevelState();

    public virtual void ResetLevelState() => Result = LevelResult.NotDecided;

    public abstract void StartLevel();

    /// <summary>Records the result; a later call keeps the first result and logs a warning.</summary>
    public virtual void EndGame(LevelResult levelResult)
    {
        if (Result == LevelResult.NotDecided)
        {
            Result = levelResult;
            return;
        }
        Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "Level has already ended with result ${0} but another request for result ${1} is still being sent!",
            Result, levelResult));
    }

    protected override void OnDestroy()
    {
        // Forget a destroyed level so the in-game action never starts a dead one.
        if (instance == this) instance = null;
    }
}
