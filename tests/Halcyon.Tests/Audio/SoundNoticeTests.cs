/*
 * Boots the game with a fake sound device that stays missing until it is retried, then follows the
 * player's route: the toast, the settings row and its Retry button. The fake raises its change
 * event on retry, and the test checks that the toast, the row's text and the button all follow.
 */
using Engine.Audio;
using Engine.UI;
using Halcyon.Tests.Support;
using Halcyon.UI;

namespace Halcyon.Tests.Audio;

/// <summary>A game without a sound device says so on screen, and the settings look for one again.</summary>
public sealed class SoundNoticeTests
{
    /// <summary>A device that is missing until a retry finds it.</summary>
    private sealed class MissingDevice : ISoundDevice
    {
        public bool Silent { get; private set; } = true;
        /// <summary>
        /// Counts the calls, so the test can tell one retry per tap from several.
        /// </summary>
        public int Retries;
        public event Action? Changed;

        public void Retry()
        {
            Retries++;
            // Set before the event is raised, so a handler that reads Silent sees the new state.
            Silent = false;
            Changed?.Invoke();
        }
    }

    [Fact]
    public void No_device_shows_the_notice_and_the_settings_retry_finds_one()
    {
        var device = new MissingDevice();
        // Handed over in the start callback, so the fake is in place before the game looks for a
        // device.
        using var game = GameHarness.Start(_ => GameServices.SoundDevice = device);

        Assert.True(game.RunUntil(() => Toast.Current == SoundNotice.SilentText, maxSeconds: 10));
        // Waited for separately, as the notice can show while the loading screen is still up and
        // the settings need the main scene.
        Assert.True(game.RunUntil(() => GameServices.Boot.LoadingFaded != null, maxSeconds: 20));
        var ui = Tovo.GameManager.Instance!.uiController!;
        ui.OpenSettings();
        game.Step();
        // Found by path, so renaming an object in the settings panel makes this lookup fail.
        var row = ui.uiSetting!.Transform.Find("Panel/Scroll/Content/SoundDevice")!;
        var value = row.Find("Value")!.GameObject.GetComponent<Label>()!;
        var retry = row.Find("Retry")!.GameObject.GetComponent<Button>()!;
        Assert.Equal("none: silent", value.Text);
        Assert.True(retry.Interactable);

        // Goes through the event system at the button's place on screen, so the button must really
        // be reachable there.
        EventSystem.Tap(retry.RectTransform);
        game.Step();

        Assert.Equal(1, device.Retries);
        Assert.Equal(SoundNotice.FoundText, Toast.Current);
        Assert.Equal("playing", value.Text);
        // With a device found there is nothing left to retry, so the button is switched off.
        Assert.False(retry.Interactable);
    }
}
