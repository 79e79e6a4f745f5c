namespace Halcyon.Catalogue.Analysis;

/// <summary>
/// What the analysis keeps of a song's spectrum, one value (or row) per hop: the onset novelty, the
/// level of the singing range, and the pitch salience of every semitone a voice sings in.
/// Only these few numbers per hop are kept, so a long song costs a few megabytes.
/// </summary>
public sealed class SpectralFeatures
{
    /// <summary>Lowest and highest semitone (MIDI number) of the pitch salience.</summary>
    public const int LowMidi = 43, HighMidi = 86;
    public const int Pitches = HighMidi - LowMidi + 1;

    public required double HopSeconds { get; init; }
    /// <summary>Seconds from the start of the audio to the centre of frame 0.</summary>
    public required double FirstFrameSeconds { get; init; }
    /// <summary>Spectral flux of the singing range (compressed magnitudes, vibrato-tolerant).</summary>
    public required float[] Flux { get; init; }
    /// <summary>Flux below the singing range (kick drums, bass).</summary>
    public required float[] LowFlux { get; init; }
    /// <summary>Flux above the singing range (cymbals, hats, consonants).</summary>
    public required float[] HighFlux { get; init; }
    /// <summary>Level of the singing range in decibels.</summary>
    public required float[] Level { get; init; }
    /// <summary>Pitch salience, <see cref="Pitches"/> values per frame from <see cref="LowMidi"/> up.</summary>
    public required float[] Salience { get; init; }

    public int Frames => Flux.Length;

    public double TimeOf(double frame) => FirstFrameSeconds + frame * HopSeconds;

    public int FrameAt(double seconds) => (int)Math.Round((seconds - FirstFrameSeconds) / HopSeconds);

    public ReadOnlySpan<float> SalienceAt(int frame) => Salience.AsSpan(frame * Pitches, Pitches);
}
