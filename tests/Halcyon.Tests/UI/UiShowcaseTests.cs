/*
 * Registers the showcase, loads it by build index over three frames and checks that the dialog,
 * toast and buttons it should present are really there.
 */
using Engine.Core;
using Engine.UI;
using Halcyon.UI;

namespace Halcyon.Tests.UI;

public sealed class UiShowcaseTests : UiWorld
{
    [Fact]
    public void The_showcase_loads_as_scene_9_with_the_dialog_a_toast_and_a_disabled_button()
    {
        UiShowcase.Register();
        var load = SceneManager.LoadSceneAsync(UiShowcase.BuildIndex);
        Step(3);
        Assert.True(load.IsDone);
        Assert.Equal(UiShowcase.NoInternet, PopupDialogCanvas.Instance!.text!.Text);
        Assert.True(PopupDialogCanvas.Instance.isShow);
        Assert.Equal("金币不够 ", Toast.Current);
        var buttons = World.LiveComponents<Button>();
        Assert.Contains(buttons, b => !b.Interactable);
        // The scene filter leaves out enabled buttons that live outside the loaded scene.
        Assert.Equal(5, buttons.Count(b => b.Interactable && b.GameObject.Scene == load.Scene));
    }
}
