using Engine.Audio;
using Engine.Core;
using Engine.UI;

namespace Halcyon.UI;

/// <summary>
/// Tells the player when the game plays without sound for want of a sound device: a toast at start, and one
/// after each look for a device (the settings' Retry, a sound server that started) saying what it found.
/// Built once with the loading scene and kept across scenes.
/// </summary>
public sealed class SoundNotice : Component
{
    public const string SilentText = "No sound device: playing silently";
    public const string FoundText = "Sound device found: playing sound";
    public const float Seconds = 5f;

    public ISoundDevice? device;

    public static SoundNotice Create(ISoundDevice device)
    {
        var root = new GameObject("SoundNotice");
        var notice = root.AddComponent<SoundNotice>();
        notice.device = device;
        GameObject.DontDestroyOnLoad(root);
        return notice;
    }

    protected override void Start()
    {
        if (device == null) return;
        device.Changed += Tell;
        if (device.Silent) Tell();
    }

    protected override void OnDestroy()
    {
        if (device != null) device.Changed -= Tell;
    }

    private void Tell()
    {
        if (device == null) return;
        if (device.Silent) Toast.Show(SilentText, Seconds, UiStyle.Orange, ToastPosition.Top);
        else Toast.Show(FoundText, Seconds, UiStyle.Gold, ToastPosition.Top);
    }
}
