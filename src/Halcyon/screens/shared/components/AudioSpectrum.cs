using Engine.Core;

/// <summary>
/// Publishes the loudness that beat reactors follow, read once per frame from <see cref="Source"/>
/// (the audio mixer's analyser). Reads 0 while no analyser runs.
/// </summary>
public sealed class AudioSpectrum : Component
{
    private sealed class WorldState
    {
        public Func<float>? Source;
        public float spectrumValue;
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    /// <summary>Where the current spectrum value comes from; null publishes 0.</summary>
    public static Func<float>? Source { get => W.Source; set => W.Source = value; }

    /// <summary>The value of this frame.</summary>
    public static float spectrumValue { get => W.spectrumValue; private set => W.spectrumValue = value; }

    protected override void Update() => spectrumValue = Source?.Invoke() ?? 0f;

    // Reactors should fall quiet when the analyser leaves, not hold its last value.
    protected override void OnDisable() => spectrumValue = 0f;
}
