using System.Globalization;
using Engine.Core;
using Engine.UI;
using Halcyon.PlayerData;
using Halcyon.Replays;
using Halcyon.Tovo;

namespace Halcyon.UI.Lobby;

/// <summary>
/// A song's score history, opened from its row: its best runs and its last plays (and replays brought in
/// from files), each with its date, difficulty, rate, score, accuracy, longest combo, judgements and mean
/// offset, and a button to watch or export its replay while that is kept. It reads the store's history
/// when it opens and again whenever that changes.
/// </summary>
public sealed class UISongHistory : UICanvas
{
    public const int BestShown = 3;
    public const int LastShown = 5;
    public const int ImportedShown = 2;
    public const string Empty = "No plays of this song yet.";

    public Label? title;
    public Label? emptyText;
    public Button? btnClose;
    /// <summary>The slots of the three lists, in order: best runs, last plays, imported.</summary>
    public List<HistoryRow> best = new(), last = new(), imported = new();
    public List<GameObject> headers = new();
    /// <summary>The player's records and plays; set by the builder.</summary>
    public PlayerDataManager? playerData;
    /// <summary>Plays the replays back and says what an export did; set by the builder.</summary>
    public ScreenFlow? flow;

    /// <summary>The song shown.</summary>
    public string SongId { get; private set; } = "";

    /// <summary>What each slot shows now (for readers and tests): the rows of the three lists, in order.</summary>
    public IEnumerable<PlayRecord> Shown => best.Concat(last).Concat(imported).Where(r => r.Record != null).Select(r => r.Record!);

    protected override void Awake()
    {
        btnClose?.OnClick.AddListener(() => Show(false, true));
        foreach (var row in best.Concat(last).Concat(imported))
        {
            row.watch?.OnClick.AddListener(() => Watch(row));
            row.export?.OnClick.AddListener(() => Export(row));
        }
    }

    /// <summary>Sets the song to show; <see cref="ScreenFlow.Open"/> shows it.</summary>
    public void For(string songId, string displayName)
    {
        SongId = songId;
        if (title != null) title.Text = displayName;
    }

    public override void Show(bool _isShown, bool isHideMain)
    {
        if (_isShown && !isShow && playerData != null) playerData.OnChangePlayHistory += OnChanged;
        if (!_isShown && isShow && playerData != null) playerData.OnChangePlayHistory -= OnChanged;
        base.Show(_isShown, isHideMain);
        if (!isShow) return;
        Refresh();
        var first = best.Concat(last).Concat(imported).FirstOrDefault(r => r.watch is { GameObject.ActiveSelf: true });
        FocusSystem.Focus((first?.watch ?? btnClose)?.GameObject);
    }

    private void OnChanged(string songId)
    {
        if (songId == SongId) Refresh();
    }

    private void Refresh()
    {
        var rows = playerData?.GetPlayHistory(SongId) ?? [];
        var own = rows.Where(r => !r.Imported).ToList();
        Fill(best, own.Where(r => !r.Practice).OrderByDescending(r => r.Score).ThenByDescending(r => r.PlayedAt, StringComparer.Ordinal));
        Fill(last, Enumerable.Reverse(own));
        Fill(imported, rows.Where(r => r.Imported).Reverse());
        if (headers.Count == 3) headers[2].SetActive(rows.Any(r => r.Imported));
        emptyText?.GameObject.SetActive(rows.Count == 0);
    }

    private static void Fill(List<HistoryRow> slots, IEnumerable<PlayRecord> rows)
    {
        using var next = rows.GetEnumerator();
        foreach (var slot in slots) slot.Show(next.MoveNext() ? next.Current : null);
    }

    private void Watch(HistoryRow row)
    {
        if (row.Record is not { Replay.Length: > 0 } record || playerData == null || flow == null) return;
        if (flow.WatchReplay(playerData.Plays.PathOf(record.Replay)) == null) Show(false, true);
    }

    private void Export(HistoryRow row)
    {
        if (row.Record is not { } record || playerData == null) return;
        string folder = Path.Combine(GameServices.DataDir, "exports");
        string? to = playerData.Plays.Export(record, folder, out var refusal);
        flow?.ShowMessage(to != null ? $"The replay was written to\n{to}" : $"The replay could not be written: {refusal}", ScreenFlow.MessageSize);
    }
}

/// <summary>One slot of the history panel: a play's figures in two lines and its watch and export buttons.</summary>
public sealed class HistoryRow
{
    public Label? figures;
    public Label? details;
    public Button? watch;
    public Button? export;
    public GameObject? root;

    /// <summary>The play shown, or null for an empty slot.</summary>
    public PlayRecord? Record { get; private set; }

    public void Show(PlayRecord? record)
    {
        Record = record;
        root?.SetActive(record != null);
        if (record == null) return;
        bool replay = record.Replay.Length > 0;
        watch?.GameObject.SetActive(replay);
        export?.GameObject.SetActive(replay);
        if (figures != null) figures.Text = FiguresText(record);
        if (details != null) details.Text = DetailsText(record);
    }

    private static string Date(PlayRecord r) =>
        DateTime.TryParse(r.PlayedAt, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at)
            ? at.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) : r.PlayedAt;

    /// <summary>
    /// "HARD ×1.0  39,120  98.5 %  combo 64" (and "lost" for a loss); a practice run is marked "PRACTICE", a
    /// looped one "PRACTICE LOOP PASS" (its figures are the last pass's); an imported play has its score only.
    /// </summary>
    public static string FiguresText(PlayRecord r) => r.Imported
        ? string.Create(CultureInfo.InvariantCulture, $"{r.Difficulty} ×{r.Rate:0.0#}  {r.Score:N0}{(r.Won ? "" : "  lost")}")
        : string.Create(CultureInfo.InvariantCulture,
            $"{(r.Looped ? "PRACTICE LOOP PASS " : r.Practice ? "PRACTICE " : "")}{r.Difficulty} ×{r.Rate:0.0#}  {r.Score:N0}  {r.Accuracy * 100:0.0} %  combo {r.MaxCombo}{(r.Won ? "" : "  lost")}");

    /// <summary>"2027-01-04 22:44   64 / 2 / 0 / 1   mean +3.5 ms": date, perfect / good / not bad / misses, mean offset.</summary>
    public static string DetailsText(PlayRecord r) => r.Imported
        ? $"{Date(r)}   brought in from a replay file"
        : string.Create(CultureInfo.InvariantCulture,
            $"{Date(r)}   {r.Perfect} / {r.Good} / {r.NotBad} / {r.MissedNotes + r.EmptyPresses}   mean {r.MeanOffsetMs:+0.0;-0.0;0.0} ms");
}
