namespace Halcyon.Music;

/// <summary>
/// SplitMix64: a small generator whose sequence is fixed by its seed on every runtime, so a song's
/// score never changes under a framework update.
/// </summary>
public sealed class Rng(ulong seed)
{
    private ulong state = seed;

    public ulong NextULong()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform integer in [min, max).</summary>
    public int Range(int min, int max) => min + (int)(Next() * (max - min));

    public bool Chance(double p) => Next() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];

    /// <summary>A generator for a named sub-task, so adding draws in one part leaves the others alone.</summary>
    public Rng Fork(string purpose)
    {
        ulong h = state ^ 0xCBF29CE484222325UL;
        foreach (char c in purpose) h = (h ^ c) * 0x100000001B3UL;
        return new Rng(h);
    }
}
