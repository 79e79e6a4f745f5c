/*
 * Runs the characters on stage during a song. Init settles which stage data applies, resets the
 * flags, then dresses the boy and girl, and after them the opponent. Those two steps set
 * isCustomMap and haveEnemy, which later decide whether a miss is shown and whether opponent notes
 * go to the opponent or the girl. Each note or miss ends in PlayOnce, which plays one animation
 * and listens for its completion to return the character to idle.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.UI;
using Halcyon.Constant;
using Halcyon.Database;
using Halcyon.Tovo;

namespace Halcyon;

/// <summary>
/// The stage of a song: background, the player's character, the girl and the opponent, singing on
/// hits and opponent notes, drooping on misses and idling in between; in mashup mode the opponent changes.
/// </summary>
public sealed class UIGameplayStage : Component
{
    public Image? bgStage;
    public SkeletonView? girlSkeletonView;
    public GameObject? girlShadow;
    public SkeletonView? boySkeletonView;
    public GameObject? boyShadow;
    public SkeletonView? enemySkeletonView;
    public GameObject? enemyShadow;
    public float mixDuration = 0.05f;
    public Vector3 boyScaleNormal = Vector3.One;
    public Vector3 boyPostionNormal = Vector3.Zero;
    public bool haveEnemy;
    public bool isCustomMap;
    public StageInfo? stageData;

    /// <summary>
    /// Indexed by lane: 0 left, 1 down, 2 up, 3 right.
    /// </summary>
    private static readonly string[] Sing =
    {
        AnimatorParameters.SING_LEFT, AnimatorParameters.SING_DOWN, AnimatorParameters.SING_UP, AnimatorParameters.SING_RIGHT,
    };
    private static readonly string[] Miss =
    {
        AnimatorParameters.SING_MISS_1, AnimatorParameters.SING_MISS_2, AnimatorParameters.SING_MISS_3, AnimatorParameters.SING_MISS_4,
    };

    // One delegate for every listen, so a note sung allocates nothing.
    private Action<SkeletonView, string>? onComplete;
    private Action<SkeletonView, string> OnComplete => onComplete ??= OnCompleteAnimation;

    /// <summary>
    /// A lane outside 0 to 3 still animates: lane 7 sings up here and gives the first miss pose in
    /// MissOf.
    /// </summary>
    private static string SingOf(int lane) => lane is >= 0 and <= 3 ? Sing[lane] : AnimatorParameters.SING_UP;
    private static string MissOf(int lane) => lane is >= 0 and <= 3 ? Miss[lane] : AnimatorParameters.SING_MISS_1;

    public void Init(StageInfo? _stageData)
    {
        // Everything is switched on first, since an earlier Init may have hidden the girl, the
        // opponent or the shadows; the steps below hide what this stage does without.
        foreach (var go in new[] { girlSkeletonView?.GameObject, girlShadow, boySkeletonView?.GameObject, boyShadow, enemySkeletonView?.GameObject, enemyShadow })
            go?.SetActive(true);

        var gm = GameplayManager.Instance;
        if (_stageData != null && gm is { IsMashup: true })
        {
            // Mashup swaps the stage's own character for a random draw, held in a new StageInfo so
            // the caller's object is not altered. Stage data without characters is kept here and
            // dropped further down.
            if (_stageData.characters != null)
            {
                var drawn = DatabaseManager.Instance?.GetRandomCharacterMashupInfo();
                _stageData = new StageInfo { characters = drawn };
                if (drawn != null) UIGameplayManager.Instance?.uiGameplayInfo?.UpdateIconRedMashup(drawn);
            }
            stageData = _stageData;
        }
        else
        {
            stageData = _stageData;
            if (stageData == null)
            {
                // Without stage data the boy and girl wear the player's skins, and the opponent
                // step returns at once, leaving haveEnemy false.
                haveEnemy = false;
                isCustomMap = false;
                GetCurrentEquipData();
                GetCurrentEnemyData();
                return;
            }
        }
        // From here a non-null stageData has characters, so the later null checks on it also cover
        // a stage that names none or a draw that found none.
        if (stageData.characters == null) stageData = null;
        else if (stageData.characters.backgroundImage is { } background && bgStage != null) bgStage.Sprite = background;
        // Cleared before the two calls, which only ever set these flags to true; otherwise the
        // last song's values would carry over.
        haveEnemy = false;
        isCustomMap = false;
        GetCurrentEquipData();
        GetCurrentEnemyData();
    }

    public void GetCurrentEquipData()
    {
        var character = stageData?.characters;
        if (character is { haveCustomBoyfriend: true })
        {
            // A custom boyfriend takes the place of the player's skin. The opponent step runs
            // afterwards and can still show the opponent, but the shadow hidden here stays hidden.
            isCustomMap = true;
            boyShadow?.SetActive(false);
            girlSkeletonView?.GameObject.SetActive(false);
            girlShadow?.SetActive(false);
            enemyShadow?.SetActive(false);
            if (boySkeletonView != null)
            {
                Place(boySkeletonView, character.offsetBoyfriend, character.scaleBoy);
                boySkeletonView.GameObject.SetActive(true);
                if (character.boyfriendCustomSkeleton != null) Show(boySkeletonView, character.boyfriendCustomSkeleton, null);
            }
            return;
        }
        var skins = DatabaseManager.Instance?.dataTextureSkin;
        if (boySkeletonView != null)
        {
            Place(boySkeletonView, boyPostionNormal, boyScaleNormal);
            if (skins?.boySkeletonAsset != null) Show(boySkeletonView, skins.boySkeletonAsset, SkinName(skins.boySkeletonSkinName, TypeEquipment.Boy));
        }
        if (girlSkeletonView != null && skins?.girlSkeletonAsset != null)
            Show(girlSkeletonView, skins.girlSkeletonAsset, SkinName(skins.girlSkeletonSkinName, TypeEquipment.Girl));
    }

    private static string? SkinName(List<string> names, TypeEquipment type)
    {
        int id = PlayerDataManager.Instance.GetIdEquipSkin(type);
        // An id out of range falls back to the first name: with 3 names, -1 and 5 both give
        // names[0]. An empty list gives null, so Show passes no skin name.
        return id >= 0 && id < names.Count ? names[id] : names.Count > 0 ? names[0] : null;
    }

    public void GetCurrentEnemyData()
    {
        var character = stageData?.characters;
        if (character == null) return;
        // When the girl is the opponent, the separate opponent view is hidden and haveEnemy stays
        // false, which sends opponent notes to her.
        if (character.characterName == CharacterDatabase.GirlName)
        {
            enemySkeletonView?.GameObject.SetActive(false);
            enemyShadow?.SetActive(false);
            return;
        }
        haveEnemy = true;
        ShowEnemy(character);
    }

    /// <summary>
    /// Changes only the opponent's view; stageData and haveEnemy stay as the last Init left them.
    /// </summary>
    public void ChangeEnemyMashup(CharacterDatabase _charData) => ShowEnemy(_charData);

    private void ShowEnemy(CharacterDatabase character)
    {
        if (enemySkeletonView == null) return;
        Place(enemySkeletonView, character.offsetCharacter, character.scaleCharacter);
        enemySkeletonView.GameObject.SetActive(true);
        if (character.characterSkeleton != null) Show(enemySkeletonView, character.characterSkeleton, null);
    }

    private static void Place(SkeletonView view, Vector3 offset, Vector3 scale)
    {
        view.Transform.LocalPosition = offset;
        view.Transform.LocalScale = scale;
    }

    /// <summary>Gives a view its skeleton (and skin) afresh, idling.</summary>
    private void Show(SkeletonView view, SkeletonData data, string? skin)
    {
        // Drops a listener left by a note still playing, so it cannot act on the new skeleton's
        // animations.
        view.Completed -= OnComplete;
        view.Initialize(data, skin);
        view.SetSlotsToSetupPose();
        view.SetAnimation(AnimatorParameters.IDLE, loop: true);
    }

    public void OnPlayerSongAction(int type, float timeAlive) => PlayOnce(boySkeletonView, SingOf(type));

    public void OnPlayerSongMissAction(int type)
    {
        // On a custom map a miss leaves the boy in whatever animation he is playing.
        if (isCustomMap) return;
        PlayOnce(boySkeletonView, MissOf(type));
    }

    public void OnEnemySongAction(int type, float timeAlive)
    {
        // With no stage data, opponent notes animate nobody, not even the girl.
        if (stageData == null) return;
        if (!haveEnemy)
        {
            OnGirlSongAction(type, timeAlive);
            return;
        }
        PlayOnce(enemySkeletonView, SingOf(type));
    }

    public void OnGirlSongAction(int type, float timeAlive) => PlayOnce(girlSkeletonView, SingOf(type));

    private void PlayOnce(SkeletonView? view, string animation)
    {
        // Hidden characters and views without a skeleton are skipped, so callers need not check
        // who is on stage.
        if (view?.SkeletonData == null || !view.GameObject.ActiveInHierarchy) return;
        // Listen afresh, so one completion returns the character to idle once.
        view.Completed -= OnComplete;
        view.Completed += OnComplete;
        view.SetAnimation(animation, loop: false, mix: mixDuration);
    }

    private void OnCompleteAnimation(SkeletonView view, string _)
    {
        // Unsubscribed before idling, so completions of the looping idle do not call this again.
        view.Completed -= OnComplete;
        view.SetAnimation(AnimatorParameters.IDLE, loop: true, mix: mixDuration);
    }
}
