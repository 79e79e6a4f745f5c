using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Halcyon.Scenes;

namespace Halcyon.App;

/// <summary>
/// The whole game on the headless host: content loaded, scenes installed, the loading scene asked for.
/// The executable's --headless mode and the game's tests both start it this way.
/// </summary>
public sealed class HeadlessGame
{
    private HeadlessGame(HeadlessHost host, NullRenderer renderer)
    {
        Host = host;
        Renderer = renderer;
    }

    /// <summary>Window pixels per reference unit of the headless host's pictures.</summary>
    public const float HeadlessAtlasScale = 0.25f;

    public HeadlessHost Host { get; }
    public NullRenderer Renderer { get; }

    /// <summary>
    /// Starts the game in the current world, which must be a fresh one (<see cref="World.Reset"/>, or a
    /// world the host entered), on <paramref name="loop"/> (a new one when null). The folders of
    /// <see cref="GameServices"/> must be set first.
    /// </summary>
    public static HeadlessGame Start(GameLoop? loop = null, double step = 1.0 / 60)
    {
        GameServices.AwaitWorkers = true;
        GameRunner.OpenStore();
        loop ??= CreateLoop();
        var renderer = new NullRenderer();
        if (GameServices.Sprites == null || GameServices.Font == null || !GameServices.ContentReady)
            GameContent.UseHeadless(HeadlessAtlasScale);
        loop.Add(renderer);
        loop.Add(CreateAudio());
        loop.Add(new UIRenderSystem(renderer));
        var game = new HeadlessGame(new HeadlessHost(loop, step), renderer);
        HalcyonGame.Boot();
        return game;
    }

    /// <summary>A game loop with the systems every host runs (tweens, pointer and key events, the keyboard focus).</summary>
    public static GameLoop CreateLoop()
    {
        var loop = new GameLoop();
        loop.Add(new TweenSystem());
        loop.Add(new EventSystem());
        loop.Add(new FocusSystem());
        return loop;
    }

    /// <summary>The headless mixer: silent, its clock stepped with the simulated frames.</summary>
    private static AudioSystem CreateAudio()
    {
        AudioSystem.Shared?.Dispose();
        return AudioSystem.Install(new AudioMixer(new SteppedAudioOutput()));
    }
}
