using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Files;

/// <summary>
/// Reads files a player may have put anywhere (song folders) only when they are plain files of a
/// bounded size. A named pipe, a device or a socket would block the reader or never end, and a link
/// leads out of the folder, so they are refused with a reason before anything is opened.
/// </summary>
public static class RegularFile
{
    /// <summary>Why <paramref name="path"/> is not a plain file of at most <paramref name="maxBytes"/> bytes, or null when it is.</summary>
    public static string? Refusal(string path, long maxBytes)
    {
        var (kind, size) = Inspect(path);
        return kind switch
        {
            Kind.Missing => "missing",
            Kind.Link => "is a link; only files inside the song's folder are read",
            Kind.Directory => "is a folder, not a file",
            Kind.Other => "is not a plain file (a pipe, device or socket)",
            _ when size > maxBytes => $"is {size} bytes, more than the {maxBytes / (1024 * 1024)} MB such a file may have",
            _ => null,
        };
    }

    /// <summary>Whether <paramref name="path"/> names a pipe, a device or a socket (links not followed): opening one may block or never end.</summary>
    public static bool IsPipeDeviceOrSocket(string path) => Inspect(path).Item1 == Kind.Other;

    /// <summary>The file's bytes; <see cref="InvalidDataException"/> with the reason when <see cref="Refusal"/> gives one.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        if (Refusal(path, maxBytes) is { } why) throw new InvalidDataException($"{path}: {why}");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // The size is read again from the open file: it may have grown since it was looked at.
        if (stream.Length > maxBytes) throw new InvalidDataException($"{path}: is {stream.Length} bytes, more than {maxBytes} may have");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The file's text (UTF-8, a byte order mark skipped), under the same rules as <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        byte[] bytes = ReadAllBytes(path, maxBytes);
        return new UTF8Encoding(false).GetString(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsSpan(3) : bytes);
    }

    private enum Kind { Missing, Regular, Directory, Link, Other }

    private static (Kind, long) Inspect(string path)
    {
        return OperatingSystem.IsLinux() ? InspectLinux(path) : InspectPortable(path);
    }

    // statx, not stat: its record has the same layout on every Linux architecture.
    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int ModeOffset = 28, SizeOffset = 40, StatxBytes = 256;
    private const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeDirectory = 0x4000, TypeLink = 0xA000;

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, EntryPoint = "statx")]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    private static (Kind, long) InspectLinux(string path)
    {
        var buffer = new byte[StatxBytes];
        int result;
        try
        {
            result = Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType | StatxSize, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return InspectPortable(path);
        }
        if (result != 0) return (Kind.Missing, 0);
        int type = BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
        long size = BitConverter.ToInt64(buffer, SizeOffset);
        return type switch
        {
            TypeRegular => (Kind.Regular, size),
            TypeDirectory => (Kind.Directory, 0),
            TypeLink => (Kind.Link, 0),
            _ => (Kind.Other, 0),
        };
    }

    // Elsewhere only links and folders can be told apart from files.
    private static (Kind, long) InspectPortable(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return (Kind.Link, 0);
        if (Directory.Exists(path)) return (Kind.Directory, 0);
        return info.Exists ? (Kind.Regular, info.Length) : (Kind.Missing, 0);
    }
}
