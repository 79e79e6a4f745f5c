using Engine.Core;
using Engine.Diagnostics;
using Halcyon.Services;
using Halcyon.Tovo;

namespace Halcyon.UI.Lobby;

/// <summary>
/// Takes the player where a clicked house ad points: a song's row on its tab, the shop on the singer's side,
/// the mashup tab or the lucky wheel. A click while a song runs pauses it instead, so no song is thrown away
/// by a stray click (the pause screen offers the way home); a click on an end screen goes home first and is
/// followed there.
/// </summary>
public sealed class PromotionRouter : Component
{
    /// <summary>The lobby's tabs and rows, where a song or the mashup mode is shown.</summary>
    public UIController? uiController;
    /// <summary>Opens the screens and takes the way home off an end screen.</summary>
    public ScreenFlow? flow;

    private Promotion? pending;
    private bool subscribed;

    protected override void OnEnable()
    {
        if (subscribed) return;
        PromotionNavigation.Requested += OnRequested;
        subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!subscribed) return;
        PromotionNavigation.Requested -= OnRequested;
        subscribed = false;
    }

    /// <summary>The promotion waiting for the way home to end, or null.</summary>
    public Promotion? Pending => pending;

    private void OnRequested(PromotionRequest request)
    {
        var screens = flow;
        if (screens == null) return;
        if (!screens.InSong)
        {
            request.Handled = Go(request.Target);
            return;
        }
        request.Handled = true;
        if (screens.Current is FlowScreen.Win or FlowScreen.Lose)
        {
            // The way home runs, and the lobby follows the promotion once it is up; one already under way goes on.
            pending = request.Target;
            if (!screens.IsLeaving && !screens.IsCovered) screens.LeaveSong();
            return;
        }
        if (screens.PauseSong()) Log.Info($"Promotion of {request.Target} clicked during a song: the song is paused.");
    }

    protected override void Update()
    {
        if (pending == null || !LobbyInFront) return;
        var target = pending;
        pending = null;
        Go(target);
    }

    private bool LobbyInFront =>
        uiController?.uiLobby is { GameObject.ActiveInHierarchy: true } && flow is { InSong: false, IsCovered: false };

    private bool Go(Promotion target)
    {
        var ui = uiController;
        if (ui == null || flow == null) return false;
        switch (target.Kind)
        {
            case PromotionKind.Song when target.SongId != null:
                return ShowSong(ui, target.SongId);
            case PromotionKind.Skin when ui.uiShop != null:
                flow.Open(FlowScreen.Shop);
                int tab = ui.uiShop.contents.FindIndex(c => c.typeEquipment == target.Equipment);
                if (tab >= 0) ui.uiShop.ActiveContentTab(tab);
                return true;
            case PromotionKind.Mashup when ui.uiSongManger != null:
                ui.uiSongManger.ActiveContentCategory(PlayerDataManager.MASHUP_CATEGORY);
                return true;
            case PromotionKind.LuckyWheel when ui.uiLuckyWheel != null:
                flow.OpenWhenOnline(FlowScreen.LuckyWheel);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Opens the first tab that lists the song and puts the focus on its row.</summary>
    private static bool ShowSong(UIController ui, string songId)
    {
        var songs = ui.uiSongManger;
        var category = DatabaseManager.Instance?.CategoriesInOrder.FirstOrDefault(c => c.songs.Any(s => s?.song == songId));
        if (songs == null || category == null) return false;
        songs.ActiveContentCategory(category.category);
        int index = songs.ShownSongs.ToList().FindIndex(s => s.song == songId);
        if (index < 0 || songs.songList == null) return false;
        songs.songList.FocusRow(index);
        songs.songList.ScrollToIndex(index, smooth: false);
        return true;
    }
}
