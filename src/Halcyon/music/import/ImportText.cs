using System.Text;

namespace Halcyon.Catalogue.Import;

/// <summary>The text of a chart file of another format, whatever it was saved as: UTF-16 or UTF-8 with or without a byte order mark, else Latin-1.</summary>
public static class ImportText
{
    /// <summary>The largest chart file read, in bytes (a long dense chart is well under 1 MB).</summary>
    public const int MaxBytes = 8 * 1024 * 1024;

    private static readonly Encoding StrictUtf8 = new UTF8Encoding(false, throwOnInvalidBytes: true);

    /// <summary>The file's text; <see cref="ChartImportException"/> when it is too large or not text at all.</summary>
    public static string Decode(ReadOnlySpan<byte> bytes, string source)
    {
        if (bytes.Length > MaxBytes) throw new ChartImportException($"{source}: is {bytes.Length / (1024 * 1024)} MB; a chart file may hold at most {MaxBytes / (1024 * 1024)} MB");
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) return Encoding.Unicode.GetString(bytes[2..]);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) return Encoding.BigEndianUnicode.GetString(bytes[2..]);
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[3..];
        if (bytes.IndexOf((byte)0) >= 0) throw new ChartImportException($"{source}: is not a text file");
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            // Older chart files were saved in the writer's own code page; Latin-1 keeps every byte and the notes readable.
            return Encoding.Latin1.GetString(bytes);
        }
    }

    /// <summary>The lines of <paramref name="text"/>, whatever their line ends.</summary>
    public static string[] Lines(string text) => text.Split(["\r\n", "\n", "\r"], StringSplitOptions.None);
}
