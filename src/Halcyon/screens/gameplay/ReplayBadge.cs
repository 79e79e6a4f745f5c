using Engine.Core;
using Halcyon.Tovo;

namespace Halcyon;

/// <summary>Shows "REPLAY" over the lanes while the game plays a replay back, so nobody takes it for a game of their own.</summary>
public sealed class ReplayBadge : Component
{
    /// <summary>The game followed and the badge shown; set by the scene builder.</summary>
    public GameplayManager? gameplay;
    public GameObject? badge;

    protected override void Start()
    {
        badge?.SetActive(false);
        if (gameplay != null) gameplay.Started += OnStarted;
    }

    protected override void OnDestroy()
    {
        if (gameplay != null) gameplay.Started -= OnStarted;
    }

    private void OnStarted(GameplayManager gm) => badge?.SetActive(gm.Watching != null);
}
