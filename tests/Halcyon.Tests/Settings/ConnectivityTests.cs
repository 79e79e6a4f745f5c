using Engine.Core;
using Engine.Diagnostics;
using Halcyon.Tests.Gameplay;
using Halcyon.UI;
using static Halcyon.Tests.Gameplay.Duel;

namespace Halcyon.Tests.Settings;

/// <summary>The connection watcher: the offline panel, freezing the menus, pausing a song, its check period.</summary>
public sealed class ConnectivityTests
{
    private static PopupNoInternet Watcher => World.FindLive<PopupNoInternet>()!;

    private static bool PanelShown => Watcher.Transform.GetChild(0).GameObject.ActiveSelf;

    [Fact]
    public void Starting_offline_shows_the_panel_at_once_and_freezes_the_menus_until_the_connection_is_back()
    {
        using var log = new LogCapture();
        using var duel = StartOffline();
        Assert.True(PanelShown);
        Assert.Equal(0f, Time.TimeScale);

        double back = duel.Harness.Clock;
        duel.Harness.Reachability.Online = true;
        Assert.True(duel.RunUntil(() => !PanelShown, 1.1));
        Assert.InRange(duel.Harness.Clock - back, 0, 1.05);
        Assert.Equal(1f, Time.TimeScale);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>A game booted with no connection, run to the lobby on real time (game time stands still offline).</summary>
    private static Duel StartOffline()
    {
        var duel = Duel.Start();
        duel.Harness.Reachability.Online = false;
        // The watcher's first check of a new world comes on its first frame.
        Watcher.timeToCheckInternet = 0;
        duel.Step();
        return duel;
    }

    [Fact]
    public void Losing_the_connection_during_a_song_pauses_it_and_coming_back_leaves_it_paused()
    {
        using var duel = Duel.Start();
        duel.AddSong(Chart(1f, Section(true, (20000, 0, 0))), musicSeconds: 30);
        duel.Play();
        duel.SeekTo(7);
        Assert.True(duel.Gm.IsPlaying);

        duel.Harness.Reachability.Online = false;
        Assert.True(duel.RunUntil(() => PanelShown, 10.1));
        Assert.False(duel.Gm.IsPlaying);
        Assert.True(duel.Screen.uiPause!.isPausing);
        Assert.Equal(0f, Time.TimeScale);

        duel.Harness.Reachability.Online = true;
        Assert.True(duel.RunUntil(() => !PanelShown, 1.1));
        // The pause screen stays and the time scale is not touched while it is open.
        Assert.False(duel.Gm.IsPlaying);
        Assert.True(duel.Screen.uiPause!.isPausing);
        Assert.Equal(0f, Time.TimeScale);
        duel.RunRealTime(12);
        Assert.Equal(0f, Time.TimeScale);

        Tap(duel.Screen.uiPause!.buttonResume!);
        Assert.True(duel.RunUntil(() => duel.Gm.IsPlaying, 5));
    }

    [Fact]
    public void Online_checks_come_every_interval_of_real_time_also_while_the_game_is_frozen()
    {
        using var duel = Duel.Start();
        var report = duel.Harness.Reachability;
        duel.RunRealTime(0.5);
        Time.TimeScale = 0f;
        int asked = report.Asked;
        // Checks at 10 s steps of real time: two in 20.5 s, none in the half second after.
        duel.RunRealTime(20.5);
        Assert.Equal(asked + 2, report.Asked);
        duel.RunRealTime(0.5);
        Assert.Equal(asked + 2, report.Asked);
        // An online check gives the menus their time back.
        duel.RunRealTime(10);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Offline_the_check_repeats_every_second()
    {
        using var duel = StartOffline();
        var report = duel.Harness.Reachability;
        int asked = report.Asked;
        duel.RunRealTime(3.05);
        Assert.Equal(asked + 3, report.Asked);
    }

    [Fact]
    public void With_the_remote_check_switched_off_the_panel_never_shows_and_the_time_scale_is_left_alone()
    {
        using var duel = Duel.Start();
        bool enabled = false;
        Watcher.isCheckEnabled = () => enabled;
        duel.Harness.Reachability.Online = false;
        duel.RunRealTime(12);
        Assert.False(PanelShown);
        Assert.Equal(1f, Time.TimeScale);

        // Switched on again, the next check finds the device offline.
        enabled = true;
        Assert.True(duel.RunUntil(() => PanelShown, 10.1));
        // A panel already shown stays while the check is off, even when the connection is back.
        enabled = false;
        duel.Harness.Reachability.Online = true;
        duel.RunRealTime(3);
        Assert.True(PanelShown);
    }

    [Fact]
    public void Toggling_vibration_twice_returns_the_switch_and_the_stored_value_to_where_they_were()
    {
        using var duel = Duel.Start();
        var ui = Tovo.GameManager.Instance!.uiController!;
        var screen = ui.uiSetting!;
        ui.OpenSettings();
        duel.Step();
        Assert.Same(screen.spriteOn, screen.btnVibrationImg!.Sprite);

        Tap(screen.btnVibration!);
        Assert.Same(screen.spriteOff, screen.btnVibrationImg.Sprite);
        Assert.Equal(0, GameServices.Store!.GetInt("Vibration_Setting", -1));
        Assert.False(Tovo.PlayerDataManager.Instance.GetVibrationSetting());
        Tap(screen.btnVibration!);
        Assert.Same(screen.spriteOn, screen.btnVibrationImg.Sprite);
        Assert.Equal(1, GameServices.Store!.GetInt("Vibration_Setting", -1));
    }

    [Fact]
    public void The_rating_button_closes_the_settings_and_asks_for_a_rating()
    {
        using var duel = Duel.Start();
        var ui = Tovo.GameManager.Instance!.uiController!;
        var screen = ui.uiSetting!;
        ui.OpenSettings();
        duel.Step();
        Assert.True(screen.btnRateUs!.GameObject.ActiveInHierarchy);

        Tap(screen.btnRateUs!);
        duel.Step();
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.True(PopupRateGame.Instance is { isShow: true });
        PopupRateGame.Instance!.Hide();
    }
}
