namespace Halcyon.Music.Synth;

/// <summary>
/// A small Schroeder reverb (four combs and two all-passes per side, the sides detuned for width).
/// Reads a mono send and adds the wet signal to a stereo pair.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356];
    private static readonly int[] AllPassLengths = [556, 441];
    private const int Spread = 23;

    private readonly float[][] comb = new float[8][];
    private readonly float[] combStore = new float[8];
    private readonly int[] combPos = new int[8];
    private readonly float[][] allPass = new float[4][];
    private readonly int[] allPassPos = new int[4];
    private readonly float feedback, damp;

    public Reverb(float roomSize, float damping)
    {
        feedback = roomSize;
        damp = damping;
        for (int i = 0; i < 8; i++) comb[i] = new float[CombLengths[i % 4] + (i >= 4 ? Spread : 0)];
        for (int i = 0; i < 4; i++) allPass[i] = new float[AllPassLengths[i % 2] + (i >= 2 ? Spread : 0)];
    }

    /// <summary>Processes <paramref name="send"/> from <paramref name="from"/> to <paramref name="to"/>, adding to an interleaved stereo pair (none: only warms the reverb).</summary>
    public void Process(float[] send, float[]? stereo, int from, int to, float wet)
    {
        for (int i = from; i < to; i++)
        {
            float x = send[i] * 0.015f;
            float l = 0, r = 0;
            for (int c = 0; c < 4; c++) l += Comb(c, x);
            for (int c = 4; c < 8; c++) r += Comb(c, x);
            l = AllPass(1, AllPass(0, l));
            r = AllPass(3, AllPass(2, r));
            if (stereo == null) continue;
            stereo[2 * i] += l * wet;
            stereo[2 * i + 1] += r * wet;
        }
    }

    private float Comb(int c, float x)
    {
        var buf = comb[c];
        int p = combPos[c];
        float y = buf[p];
        combStore[c] = y * (1f - damp) + combStore[c] * damp;
        buf[p] = x + combStore[c] * feedback;
        combPos[c] = p + 1 == buf.Length ? 0 : p + 1;
        return y;
    }

    private float AllPass(int a, float x)
    {
        var buf = allPass[a];
        int p = allPassPos[a];
        float b = buf[p];
        buf[p] = x + b * 0.5f;
        allPassPos[a] = p + 1 == buf.Length ? 0 : p + 1;
        return b - x;
    }
}
