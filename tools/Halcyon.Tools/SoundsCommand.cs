using Halcyon.Music;

namespace Halcyon.Tools;

/// <summary>Regenerates the synthesised sound effects in assets/sounds/ (the count-in voices come from make-voices.sh).</summary>
internal static class SoundsCommand
{
    public static int Run(RepoPaths repo)
    {
        Directory.CreateDirectory(repo.Sounds);
        foreach (var (file, make) in SoundEffects.All)
        {
            var samples = make();
            string path = Path.Combine(repo.Sounds, file);
            WavFile.Write(path, samples, SoundEffects.SampleRate, 1);
            Console.WriteLine($"{file,-18} {samples.Length / (double)SoundEffects.SampleRate:F2} s  {new FileInfo(path).Length / 1024} KiB");
        }
        return 0;
    }
}
