using System.Diagnostics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Halcyon;
using Halcyon.App;
using Halcyon.Catalogue;
using Halcyon.Tovo;

/// <summary>
/// The song list with 1,000 songs of the player's own in one tab, scrolled from top to bottom by the mouse
/// wheel and back up by the arrow keys on the headless host: frame time and bytes allocated per frame
/// while the rows are bound and laid out as they scroll in.
/// </summary>
static class SongListBench
{
    public const int Songs = 1000;

    public static void Run()
    {
        var songs = Path.Combine(GameServices.DataDir, "songs");
        UserSongsBench.Write(songs, Songs);
        var game = HeadlessGame.Start();
        var host = game.Host;
        var list = () => Halcyon.Tovo.GameManager.Instance?.uiController?.uiSongManger;
        if (!host.RunUntil(() => GameServices.Boot.LoadingFaded != null && list()?.listCategoryUI.ContainsKey(CatalogueLoader.UserCategory) == true, 120))
            throw new InvalidOperationException("the lobby did not show the player's songs");
        var manager = list()!;
        manager.ActiveContentCategory(CatalogueLoader.UserCategory);
        var virtualList = manager.songList!;
        var view = virtualList.View;
        if (manager.ShownSongs.Count != Songs) throw new InvalidOperationException($"the tab shows {manager.ShownSongs.Count} songs, not {Songs}");
        host.Step(30);
        int idleFrom = host.Stats.Frames;
        host.Step(300);
        Bench.Print("song list idle (baseline)", host.Stats.From(idleFrom), 300, 1);

        // The wheel over the middle of the list, one notch a frame, down to the bottom.
        var centre = EventSystem.Center(virtualList.RectTransform);
        int from = host.Stats.Frames;
        var wall = Stopwatch.StartNew();
        while (view.Offset < view.MaxOffset - 1)
        {
            InputState.BeginFrame();
            InputState.SetPointer(centre, false);
            InputState.AddScroll(-1);
            host.Step();
            if (host.Stats.Frames - from > 20000) throw new InvalidOperationException("the wheel did not reach the bottom");
        }
        int wheelFrames = host.Stats.Frames - from;
        Bench.Print($"song list, {Songs} rows, wheel to the bottom", host.Stats.From(from), wheelFrames, wall.Elapsed.TotalSeconds);
        Console.WriteLine($"  rows made: {virtualList.CreatedRows}, bound now: {virtualList.LiveRows}");

        // ↑ held: the focus steps from row to row at the key repeat rate, the list following it.
        virtualList.FocusRow(Songs - 1);
        host.Step();
        Console.WriteLine($"  focus on {FocusSystem.Focused?.Name} row {virtualList.IndexOf(FocusSystem.Focused)}");
        from = host.Stats.Frames;
        wall.Restart();
        for (int i = 0; i < 1200; i++)
        {
            InputState.BeginFrame();
            InputState.SetKey(Key.Up, true);
            host.Step();
        }
        InputState.BeginFrame();
        InputState.SetKey(Key.Up, false);
        host.Step();
        Bench.Print("  arrow key held for 20 s", host.Stats.From(from), host.Stats.Frames - from, wall.Elapsed.TotalSeconds);
        Console.WriteLine($"  focus on row {virtualList.IndexOf(FocusSystem.Focused)} of {Songs}; rows made: {virtualList.CreatedRows}");
        Bench.NewWorld();
        Directory.Delete(songs, recursive: true);
    }
}
