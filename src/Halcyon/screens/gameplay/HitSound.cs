using Engine.Core;
using Halcyon.Tovo;

namespace Halcyon;

/// <summary>The optional tick of every hit, on the effects channel, in the games whose player asked for it.</summary>
public sealed class HitSound : Component
{
    /// <summary>Plays the tick; the gameplay scene's builder hands it the main scene's sounds.</summary>
    public SoundManager? sound;
    private GameplayManager? gameplay;

    public void Follow(GameplayManager game)
    {
        gameplay = game;
        game.Rules.Judged += OnJudged;
    }

    protected override void OnDestroy()
    {
        if (gameplay != null) gameplay.Rules.Judged -= OnJudged;
        gameplay = null;
    }

    private void OnJudged(NoteJudgement judgement)
    {
        if (judgement.IsHit && gameplay is { SoundsHits: true }) sound?.PlaySoundHit();
    }
}
