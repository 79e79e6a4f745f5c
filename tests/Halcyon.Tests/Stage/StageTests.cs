/*
 * Boots a whole headless game for each test and checks what the stage shows: which figures stand,
 * which skins they wear and which animation a note starts. The constructor runs the game until
 * loading has faded, because the tests read singletons that the boot fills. A test then starts a
 * song or calls Init, calls the stage's note callbacks directly instead of playing notes, and
 * reads the skeleton views. Dispose ends the game and also fails the test on logged errors it did
 * not declare.
 */
using Engine.Core;
using Halcyon.Database;
using Halcyon.Tests.Support;
using Halcyon.Tovo;

namespace Halcyon.Tests.Stage;

/// <summary>The stage as the duel sets it up, on the real catalogue in a booted game.</summary>
public sealed class StageTests : IDisposable
{
    private readonly GameHarness game = GameHarness.Start();

    public StageTests() => Assert.True(game.RunUntil(() => GameServices.Boot.LoadingFaded != null, 10));

    public void Dispose() => game.Dispose();

    private static GameplayManager Gameplay => GameplayManager.Instance!;
    private static UIGameplayStage Stage => UIGameplayManager.Instance!.uiGameplayStage!;

    /// <summary>
    /// Finds a song by its opponent's name, so that tests need no song id. First throws when no
    /// song has that opponent, which stops the test before it plays anything.
    /// </summary>
    private static string SongOf(string opponent) =>
        DatabaseManager.Instance!.GetSongsDictionary().Keys.First(id => DatabaseManager.Instance.GetCharacterInfo(id)!.characterName == opponent);

    [Fact]
    public void On_the_girls_own_stage_only_the_player_and_the_girl_stand_and_she_sings_the_opponents_notes()
    {
        Gameplay.Play("Tutorial", Difficult.EASY, false);
        game.Step();
        Assert.False(Stage.enemySkeletonView!.GameObject.ActiveSelf);
        Assert.False(Stage.haveEnemy);
        Stage.OnEnemySongAction(1, 0);
        Assert.Equal("ooo", Stage.girlSkeletonView!.CurrentAnimation);
        // A sung note is not held: within a second she must be back at rest by herself.
        game.RunFor(1);
        Assert.Equal("idle", Stage.girlSkeletonView.CurrentAnimation);
    }

    [Fact]
    public void A_stage_with_its_own_player_figure_hides_the_girl_and_ignores_misses_but_sings_hits()
    {
        Gameplay.Play(SongOf("nyx"), Difficult.NORMAL, false);
        game.Step();
        Assert.True(Stage.isCustomMap);
        Assert.False(Stage.girlSkeletonView!.GameObject.ActiveSelf);
        Assert.Equal("boy_space", Stage.boySkeletonView!.SkeletonData!.Name);
        // The miss has to come before the hit: after a hit the figure would be singing, and the
        // idle check could not tell an ignored miss.
        Stage.OnPlayerSongMissAction(0);
        Assert.Equal("idle", Stage.boySkeletonView.CurrentAnimation);
        Stage.OnPlayerSongAction(2, 0);
        Assert.Equal("aaa", Stage.boySkeletonView.CurrentAnimation);
    }

    [Fact]
    public void Without_a_stage_the_equipped_skins_show_and_opponent_notes_animate_nobody()
    {
        // Equipped before Init, so the stage must come up with entry 3 of the boy's skin names.
        PlayerDataManager.Instance.SetIdEquipSkin(TypeEquipment.Boy, 3);
        Stage.Init(null);
        var skins = DatabaseManager.Instance!.dataTextureSkin!;
        Assert.Equal(skins.boySkeletonSkinName[3], Stage.boySkeletonView!.SkinName);
        Stage.OnEnemySongAction(0, 0);
        Assert.Equal("idle", Stage.girlSkeletonView!.CurrentAnimation);
        Assert.NotEqual("iii", Stage.enemySkeletonView!.CurrentAnimation);
    }

    [Fact]
    public void A_mashup_game_starts_with_an_opponent_drawn_from_the_mashup_pool()
    {
        var pool = DatabaseManager.Instance!.mashupCharacterDatabase.CharactersMashup.Select(c => c.characterSkeleton!.Name).ToHashSet();
        var seen = new HashSet<string>();
        // Play picks the opponent before it returns, so no frame is stepped between draws. Thirty
        // draws make an accidental failure negligible: with two equally likely opponents, all
        // thirty agree about once in 2^29 runs.
        for (int i = 0; i < 30; i++)
        {
            Gameplay.Play("Tutorial", Difficult.EASY, true);
            var shown = Stage.enemySkeletonView!.SkeletonData!.Name;
            Assert.Contains(shown, pool);
            // The tutorial played without the mashup flag has no enemy, so this one comes from the
            // draw.
            Assert.True(Stage.haveEnemy);
            seen.Add(shown);
        }
        Assert.True(seen.Count > 1, "the draw always gave the same opponent");
        Gameplay.Stop();
    }

    [Fact]
    public void The_skin_manager_refuses_a_character_other_than_the_boy_and_the_girl()
    {
        var skins = Tovo.GameManager.Instance!.uiController!.skinTovoManager!;
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => skins.Change((TypeEquipment)5, 0));
        Assert.Equal("typeEquipment", e.ParamName);
    }

    [Fact]
    public void Hit_bursts_and_judgement_words_go_back_to_the_pool_when_they_are_done()
    {
        Gameplay.Play("Tutorial", Difficult.EASY, false);
        var button = Gameplay.ControlButtons[0];
        // Counted before spawning. An object taken from the stack and put back would leave the
        // count unchanged, so the one more expected below stands for a newly made object handed to
        // the pool.
        int bursts = SimplePool.GetStackCount(GameplayTemplates.HitBursts[0]!.GameObject);
        int words = SimplePool.GetStackCount(GameplayTemplates.Judgements[0]!.GameObject);
        button.SpawnFxHited(1f);
        button.SpawnFxGlorify(0);
        game.RunFor(1);
        Assert.Equal(bursts + 1, SimplePool.GetStackCount(GameplayTemplates.HitBursts[0]!.GameObject));
        Assert.Equal(words + 1, SimplePool.GetStackCount(GameplayTemplates.Judgements[0]!.GameObject));
        Gameplay.Stop();
    }
}
