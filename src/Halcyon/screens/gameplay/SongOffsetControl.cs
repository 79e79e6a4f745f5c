using Engine.Core;
using Engine.UI;
using Halcyon.Tovo;
using Halcyon.UI;

namespace Halcyon;

/// <summary>
/// The song's own offset where a player can feel it: on the count-in and on the pause screen, − and +
/// (keys - and =) move it by a millisecond, and it reads "Song offset +5 ms". The game in play follows at once.
/// </summary>
public sealed class SongOffsetControl : Component
{
    public const int StepMs = 1;

    public GameplayManager? gameplay;
    public Label? value;
    public Button? down;
    public Button? up;
    /// <summary>What is shown only while the game counts in; null where the control shows with its screen.</summary>
    public GameObject? countInRow;

    private GameSettings? settings;

    protected override void Awake()
    {
        down?.OnClick.AddListener(() => Move(-StepMs));
        up?.OnClick.AddListener(() => Move(StepMs));
    }

    protected override void OnEnable()
    {
        settings = GameServices.Settings;
        if (settings != null) settings.Changed += OnChanged;
        Show();
    }

    protected override void OnDisable()
    {
        if (settings != null) settings.Changed -= OnChanged;
        settings = null;
    }

    protected override void Update()
    {
        if (countInRow == null) return;
        bool counting = gameplay?.IsCountingIn == true && gameplay.SongClock.Running;
        if (countInRow.ActiveSelf != counting)
        {
            countInRow.SetActive(counting);
            Show();
        }
    }

    private void Move(int ms)
    {
        if (settings == null || gameplay?.SongData == null) return;
        settings.SetSongOffsetMs(gameplay.songID, settings.SongOffsetMs(gameplay.songID) + ms);
    }

    private void OnChanged(string key)
    {
        if (key.StartsWith(GameSettings.Keys.SongOffsetPrefix, StringComparison.Ordinal)) Show();
    }

    private void Show()
    {
        if (value == null || settings == null || gameplay?.SongData == null) return;
        value.Text = "Song offset " + GameplayOptions.Milliseconds(settings.SongOffsetMs(gameplay.songID));
    }
}
