using Engine.Core;

/// <summary>
/// Publishes the loudness that beat reactors follow, read once per frame from <see cref="Source"/>
/// (the audio mixer's analyser). Reads 0 while no analyser runs.
/// </summary>
public sealed class AudioSpectrum : Component
{
    /// <summary>Where the current spectrum value comes from; null publishes 0.</summary>
    public static Func<float>? Source { get; set; }

    /// <summary>The value of this frame.</summary>
    public static float spectrumValue { get; private set; }

    protected override void Update() => spectrumValue = Source?.Invoke() ?? 0f;

    // Reactors should fall quiet when the analyser leaves, not hold its last value.
    protected override void OnDisable() => spectrumValue = 0f;
}
