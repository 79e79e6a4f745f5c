using Engine.Audio;
using Engine.Core;
using Halcyon.Music;

namespace Halcyon;

/// <summary>
/// The sound manager's clips: effects and count-in voices from assets/sounds, and the menu music
/// composed from the descriptions in assets/music (rendered once, then read from the cache).
/// </summary>
public static class SoundLibrary
{
    public const string TemplatePath = "SoundManager";

    /// <summary>Registers the sound manager's template: the manager with its clips.</summary>
    public static void Register(string assetsDir, string cacheDir)
    {
        var sounds = Path.Combine(assetsDir, "sounds");
        var music = Path.Combine(assetsDir, "music");
        var cache = new SongAudioCache(cacheDir);
        Resources.Register(TemplatePath, parent =>
        {
            var go = new GameObject("SoundManager", parent: parent);
            var data = go.AddComponent<SoundData>();
            AudioClip Effect(string name) => AudioClip.FromFile(Path.Combine(sounds, name + ".wav"));
            AudioClip Music(string name)
            {
                var description = SongDescription.Load(Path.Combine(music, name + ".json"));
                return AudioClip.FromPcm16(name, _ => cache.LoadLoop(description, BackgroundWork.Stopping), (float)description.Length);
            }
            data.AudioClickButton = Effect("click_button");
            data.AudioClickPlay = Effect("click_play");
            data.AudioReward = Effect("reward");
            data.AudioSpinWheel = Effect("spin_wheel");
            data.AudiosLobby = new[] { Music("lobby_1"), Music("lobby_2") };
            data.AudioThree = Effect("three");
            data.AudioTwo = Effect("two");
            data.AudioOne = Effect("one");
            data.AudioGo = Effect("go");
            data.AudioMiss = new[] { Effect("miss_1"), Effect("miss_2"), Effect("miss_3") };
            data.AudioBreakMicro = Effect("break_micro");
            data.AudioLoseBG = Music("lose");
            data.AudioRetry = Effect("retry");
            data.AudioWinClip = Effect("win_clip");
            data.AudioWinBG = Music("win");
            data.AudioCollectCoin = Effect("collect_coin");
            go.AddComponent<SoundManager>().soundData = data;
            return go;
        });
    }

    /// <summary>Starts loading the short effects so the first press of a button is heard at once.</summary>
    public static void Preload(SoundData data)
    {
        foreach (var clip in new[] { data.AudioClickButton, data.AudioClickPlay, data.AudioThree, data.AudioTwo, data.AudioOne, data.AudioGo })
            clip?.LoadAudioData();
        foreach (var clip in data.AudioMiss) clip.LoadAudioData();
    }
}
