using Engine.Core;
using Engine.UI;
using Halcyon.Catalogue;
using Halcyon.Database;
using Halcyon.Tovo;

namespace Halcyon.UI.Lobby;

/// <summary>
/// The song list inside the lobby: a row of category tabs over a scrolling list of song rows. Only the
/// rows in view exist (<see cref="VirtualList"/>); they are made from the row template through the pool
/// and bound to the songs of the open tab as they scroll in. A row redraws the moment its song's record is
/// written (a song started, won or bought). Keeps the difficulty chosen on each song while its tab stays
/// open, and the song played last, whose row takes the focus when the lobby comes back.
/// </summary>
public sealed class UISongsManager : Component, IVirtualListAdapter
{
    public Prefab? categoryUITemplate;
    /// <summary>Starts the songs the rows ask for and shows the list's notices.</summary>
    public ScreenFlow? flow;
    public Prefab? songUITemplate;
    public RectTransform? categoryContent;
    public RectTransform? songContent;
    public GameObject? songView;
    public UIMashupItem? mashupView;
    /// <summary>The list of rows over <see cref="songContent"/>.</summary>
    public VirtualList? songList;
    /// <summary>Shown over an empty list (a "My Songs" tab whose folders were all skipped).</summary>
    public Label? emptyText;

    public Dictionary<string, UICategory> listCategoryUI = new();
    public UICategory? currentCategoryUI;
    public string currentCategory = "";

    /// <summary>The songs of the player's own (read from the database manager); the list follows its changes.</summary>
    public UserSongLibrary? userSongs;
    /// <summary>The player's gold, which the rows buy songs with.</summary>
    public PlayerData.Wallet? wallet;
    /// <summary>The player's records, which the rows show and follow.</summary>
    public PlayerDataManager? playerData;

    /// <summary>The player data the builder wired in.</summary>
    public PlayerDataManager Player => playerData ?? throw new InvalidOperationException("The song list has no player data: its builder sets it.");

    /// <summary>User songs that cannot be played, with their reasons, for the "My Songs" notice.</summary>
    public IReadOnlyList<SkippedUserSong> skippedUserSongs => userSongs?.Skipped ?? Array.Empty<SkippedUserSong>();

    private readonly List<SongData> shownSongs = new();
    private readonly Dictionary<string, Difficult> chosenDifficulty = new();
    private UICategory? comingSoon;
    private GameObject? notice;
    private bool built;

    public GameObject? MashupView => mashupView?.GameObject;
    public GameObject? SongView => songView;
    public RectTransform? SongContent => songContent;

    /// <summary>The song last started from a row, or null.</summary>
    public string? LastPlayed { get; private set; }

    /// <summary>The songs of the open tab, in list order.</summary>
    public IReadOnlyList<SongData> ShownSongs => shownSongs;

    /// <summary>The rows now laid out (in view, or holding the focus).</summary>
    public List<UISongItem> listSongUI
    {
        get
        {
            var rows = new List<UISongItem>();
            for (int i = 0; i < shownSongs.Count; i++)
                if (songList?.RowAt(i)?.GameObject.GetComponent<UISongItem>() is { } row) rows.Add(row);
            return rows;
        }
    }

    /// <summary>Builds the tabs once the catalogue and player data are ready, and opens the first category.</summary>
    public void Init()
    {
        if (built) return;
        built = true;
        var database = DatabaseManager.Instance ?? throw new InvalidOperationException("The song list needs the database manager.");
        userSongs = database.userSongs;
        if (userSongs != null) userSongs.Changed += OnUserSongsChanged;
        var player = Player;
        player.OnChangeSongData += OnSongDataChanged;
        if (songList != null) songList.Adapter = this;
        listCategoryUI = new Dictionary<string, UICategory>();
        var categories = database.CategoriesInOrder;
        for (int a = 0; a < categories.Count; a++)
        {
            var category = categories[a];
            if (category.category == CatalogueLoader.UserCategory) continue;
            AddTab(category.category, category, 0);
            if (a == 1 && mashupView != null)
                AddTab(PlayerDataManager.MASHUP_CATEGORY, player.GetMashupCategory(), 4);
            if (a == 0 && player.GetHotAndNewSongCategory().songs.Count > 0)
                AddTab(PlayerDataManager.HOT_AND_NEW_CATEGORY, player.GetHotAndNewSongCategory(), 3);
        }
        comingSoon = NewTab();
        comingSoon.SetComingSoon();
        ShowOwnTab();
        ArrangeTabs();
        LogOwnTab();

        songView?.SetActive(true);
        if (categories.Count > 0) ActiveContentCategory(categories[0].category);
        FocusDefault();
        Engine.Diagnostics.Log.Info($"Song list ready: {listCategoryUI.Count} tabs, {shownSongs.Count} songs in '{currentCategory}'");
    }

    /// <summary>
    /// Tabs in two rows from the top left, in the order they were made: as many columns as half the tabs
    /// need (at least <see cref="TabColumns"/>), narrower tabs when there are more, within the list's width.
    /// </summary>
    private void ArrangeTabs()
    {
        if (categoryContent == null) return;
        int count = categoryContent.ChildCount;
        int columns = Math.Max(TabColumns, (count + 1) / 2);
        const float gap = 10, rowWidth = 4 * 250 + 3 * gap;
        var size = LobbyTemplates.TabSize;
        float tabWidth = MathF.Min(size.X, (rowWidth - (columns - 1) * gap) / columns);
        float width = columns * tabWidth + (columns - 1) * gap;
        for (int i = 0; i < count; i++)
        {
            if (categoryContent.GetChild(i) is not RectTransform tab) continue;
            tab.AnchorMin = tab.AnchorMax = new System.Numerics.Vector2(0.5f, 1f);
            tab.Pivot = new System.Numerics.Vector2(0.5f, 1f);
            tab.SizeDelta = new System.Numerics.Vector2(tabWidth, size.Y);
            tab.AnchoredPosition = new System.Numerics.Vector2(-width / 2 + tabWidth / 2 + i % columns * (tabWidth + gap), -(i / columns) * (size.Y + gap));
        }
    }

    public const int TabColumns = 4;

    /// <summary>
    /// The player's own songs come last of the real tabs, once there is any (or any that cannot be played, for
    /// its notice); the tab stays when they go, so a player who empties the folder still finds the way back.
    /// Returns whether the tab was made now.
    /// </summary>
    private bool ShowOwnTab()
    {
        var own = userSongs?.Category;
        bool made = false;
        if (own != null && !listCategoryUI.ContainsKey(CatalogueLoader.UserCategory) && (own.songs.Count > 0 || skippedUserSongs.Count > 0))
        {
            AddTab(CatalogueLoader.UserCategory, own, 0);
            // Before the coming-soon tab, which stays last.
            if (comingSoon != null) listCategoryUI[CatalogueLoader.UserCategory].Transform.SetSiblingIndex(comingSoon.Transform.GetSiblingIndex());
            made = true;
        }
        if (listCategoryUI.TryGetValue(CatalogueLoader.UserCategory, out var tab))
        {
            if (notice == null && skippedUserSongs.Count > 0) notice = AddNotice(tab);
            notice?.SetActive(skippedUserSongs.Count > 0);
        }
        return made;
    }

    /// <summary>The song folders changed, or a song was analysed: the tab and the open list follow.</summary>
    private void OnUserSongsChanged()
    {
        if (!built) return;
        if (ShowOwnTab())
        {
            ArrangeTabs();
            LogOwnTab();
        }
        if (userSongs != null)
        {
            int ready = userSongs.Songs.Count(s => s.State == UserSongState.Ready);
            Engine.Diagnostics.Log.Info($"My Songs: {ready} playable, {userSongs.Category.songs.Count - ready} being analysed, {skippedUserSongs.Count} left out");
        }
        if (currentCategory != CatalogueLoader.UserCategory) return;
        // Songs come and go around the one the player is on: the focus stays with that song, not its place.
        int focused = songList?.IndexOf(FocusSystem.Focused) ?? -1;
        string? on = focused >= 0 && focused < shownSongs.Count ? shownSongs[focused].song : null;
        ReloadCurrentCategory();
        int now = on == null ? -1 : shownSongs.FindIndex(s => s.song == on);
        if (now >= 0 && now != focused) songList!.FocusRow(now);
    }

    /// <summary>Where the "My Songs" tab stands, in canvas units from the top left (for the log: it comes and goes with the folder).</summary>
    private void LogOwnTab()
    {
        if (!listCategoryUI.TryGetValue(CatalogueLoader.UserCategory, out var tab) || tab.Transform is not RectTransform rt) return;
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        rt.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        Engine.Diagnostics.Log.Info($"Song list: the \"{CatalogueLoader.UserCategory}\" tab is shown at ({centre.X:F0}, {Engine.Rendering.Viewport.ReferenceHeight - centre.Y:F0})");
    }

    /// <summary>A small button on the "My Songs" tab that lists the songs that cannot be played and why.</summary>
    private GameObject AddNotice(UICategory tab)
    {
        var face = UiBuild.Image(tab.Transform, "Notice", "badge", new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(20, -14), new System.Numerics.Vector2(58, 58));
        UiBuild.Lettering(face.Transform, "Mark", "!", 40, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(50, 50), new System.Numerics.Vector2(0, 3));
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(ShowSkippedNotice);
        return face.GameObject;
    }

    /// <summary>The player's songs that cannot be played, with their reasons (the log keeps the full detail).</summary>
    public string SkippedNotice()
    {
        var lines = new System.Text.StringBuilder("Songs left out:");
        const int Shown = 5;
        for (int i = 0; i < skippedUserSongs.Count && i < Shown; i++)
        {
            var skipped = skippedUserSongs[i];
            string folder = skipped.Folder.TrimEnd('/', '\\');
            string reason = skipped.Reason.StartsWith(folder, StringComparison.Ordinal) ? skipped.Reason[folder.Length..].TrimStart('/', '\\', ':', ' ') : skipped.Reason;
            lines.Append("\n").Append(Path.GetFileName(folder)).Append(": ").Append(reason);
        }
        if (skippedUserSongs.Count > Shown) lines.Append($"\n... and {skippedUserSongs.Count - Shown} more (see the log)");
        return lines.ToString();
    }

    public void ShowSkippedNotice() => flow?.ShowMessage(SkippedNotice(), 40);

    private void AddTab(string name, CategoryData data, int notice)
    {
        var tab = NewTab();
        tab.ShowNotice = notice;
        tab.Init(this, data);
        tab.DisableTab();
        listCategoryUI[name] = tab;
    }

    private UICategory NewTab()
    {
        var template = categoryUITemplate ?? throw new InvalidOperationException("The song list has no tab template.");
        var go = GameObject.Instantiate(template, categoryContent);
        return go.GetComponent<UICategory>() ?? throw new InvalidOperationException($"The tab template '{template.Path}' has no UICategory.");
    }

    /// <summary>Opens the tab named <paramref name="cateId"/> and shows its songs from the top.</summary>
    public void ActiveContentCategory(string cateId)
    {
        mashupView?.GameObject.SetActive(false);
        // A choice lasts while its tab is open: a row opened anew starts at the easiest difficulty not yet mastered.
        if (cateId != currentCategory) chosenDifficulty.Clear();
        currentCategory = cateId;
        CategoryData? category;
        var player = Player;
        if (cateId == PlayerDataManager.HOT_AND_NEW_CATEGORY) category = player.GetHotAndNewSongCategory();
        else if (cateId == PlayerDataManager.MASHUP_CATEGORY)
        {
            category = player.GetMashupCategory();
            songView?.SetActive(false);
            mashupView?.Init();
            mashupView?.GameObject.SetActive(true);
        }
        else category = listCategoryUI.TryGetValue(cateId, out var tab) ? tab.CategoryData : DatabaseManager.Instance?.GetCategoryData(cateId);

        currentCategoryUI?.DisableTab();
        currentCategoryUI = listCategoryUI.GetValueOrDefault(cateId);
        currentCategoryUI?.ActiveTab();

        shownSongs.Clear();
        if (category != null)
            foreach (var song in category.songs)
                if (song != null) shownSongs.Add(song);
        songList?.SetCount(shownSongs.Count);
        Engine.Diagnostics.Log.Info($"Song list: tab '{cateId}' open, {shownSongs.Count} songs");
        if (emptyText != null)
        {
            bool empty = shownSongs.Count == 0 && cateId != PlayerDataManager.MASHUP_CATEGORY;
            emptyText.GameObject.SetActive(empty);
            if (empty) emptyText.Text = cateId == CatalogueLoader.UserCategory ? EmptyOwnSongs() : "No songs here yet.";
        }
    }

    private string EmptyOwnSongs() => skippedUserSongs.Count == 0
        ? "Put a music file (ogg, mp3, flac, wav) or a song folder in the songs folder of the game's data."
        : $"None of your {skippedUserSongs.Count} songs can be played.\nPress the ! on the tab for the reasons.";

    /// <summary>A song's record was written: its row, when laid out, shows it now (the other rows read it when bound).</summary>
    private void OnSongDataChanged(string songId) => RowOf(songId)?.ShowRecord();

    /// <summary>Shows the open tab again, its rows read afresh.</summary>
    public void ReloadCurrentCategory()
    {
        var database = DatabaseManager.Instance;
        string name = currentCategory.Length > 0 ? currentCategory
            : database != null && database.CategoriesInOrder.Count > 0 ? database.CategoriesInOrder[0].category : "";
        float offset = songList?.View.Offset ?? 0;
        ActiveContentCategory(name);
        songList?.View.ScrollTo(offset, smooth: false);
    }

    public void ScrollToTop() => songList?.View.ScrollToTop();

    protected override void OnEnable()
    {
        if (!built) return;
        // Back from a song the focus waits on the song just played; the first time on the first owned song.
        ScrollToTop();
        FocusDefault();
    }

    /// <summary>Focuses the main button of the song played last when it is in the open tab, else of the first owned song.</summary>
    public void FocusDefault()
    {
        if (songList == null || shownSongs.Count == 0) return;
        int index = LastPlayed == null ? -1 : shownSongs.FindIndex(s => s.song == LastPlayed);
        if (index < 0)
        {
            index = 0;
            var player = Player;
            for (int i = 0; i < shownSongs.Count; i++)
                if (player.GetSongData(shownSongs[i].song).IsOwned || IsPlayersOwnSong(shownSongs[i])) { index = i; break; }
        }
        songList.FocusRow(index);
        songList.ScrollToIndex(index, smooth: false);
    }

    /// <summary>Whether the song is one of the player's own (from their song folders).</summary>
    public bool IsPlayersOwnSong(SongData song) => UserSongOf(song) != null;

    /// <summary>The player's own song whose data is <paramref name="song"/>, or null for a catalogue song.</summary>
    public UserSong? UserSongOf(SongData song) => userSongs?.Find(song);

    /// <summary>The difficulty last chosen on this song's row in this run, or null.</summary>
    public Difficult? ChosenDifficulty(string songId) => chosenDifficulty.TryGetValue(songId, out var d) ? d : null;

    public void RememberDifficulty(string songId, Difficult diff) => chosenDifficulty[songId] = diff;

    public void NotePlayed(string songId) => LastPlayed = songId;

    /// <summary>The row of a song in the open tab when it is laid out, or null.</summary>
    public UISongItem? RowOf(string songId)
    {
        int index = shownSongs.FindIndex(s => s.song == songId);
        return index < 0 ? null : songList?.RowAt(index)?.GameObject.GetComponent<UISongItem>();
    }

    /// <summary>Lays out the row of a song in the open tab (scrolling to it) and returns it, or null when the tab does not hold it.</summary>
    public UISongItem? ShowRow(string songId)
    {
        int index = shownSongs.FindIndex(s => s.song == songId);
        if (index < 0 || songList == null) return null;
        songList.View.ScrollTo(songList.RowTop(index), smooth: false);
        songList.Layout();
        return RowOf(songId);
    }

    RectTransform IVirtualListAdapter.CreateRow(RectTransform content)
    {
        var template = songUITemplate ?? throw new InvalidOperationException("The song list has no row template.");
        var row = SimplePool.Spawn(template, isActive: true);
        row.Transform.SetParent(content, worldPositionStays: false);
        row.Transform.LocalScale = System.Numerics.Vector3.One;
        row.GetComponent<UISongItem>()!.owner = this;
        return row.RectTransform;
    }

    void IVirtualListAdapter.BindRow(RectTransform row, int index)
    {
        var item = row.GameObject.GetComponent<UISongItem>()!;
        item.owner = this;
        item.index = index;
        item.Init(shownSongs[index]);
    }

    GameObject? IVirtualListAdapter.FocusTarget(RectTransform row, int index) =>
        row.GameObject.GetComponent<UISongItem>()?.MainButton?.GameObject;
}
