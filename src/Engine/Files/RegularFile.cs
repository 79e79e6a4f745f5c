using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Files;

/// <summary>
/// Reads files a player may have put anywhere (song folders, caches) only when they are plain files of a
/// bounded size. A named pipe, a device or a socket would block the reader or never end, and a link
/// leads out of the folder, so they are refused with a reason. What is read is what was checked: the file
/// is opened without waiting for a writer and checked again through the open handle, so a file swapped for
/// a pipe or a link between the look and the open is refused, not read.
/// </summary>
public static class RegularFile
{
    /// <summary>Why <paramref name="path"/> is not a plain file of at most <paramref name="maxBytes"/> bytes, or null when it is.</summary>
    public static string? Refusal(string path, long maxBytes)
    {
        var (kind, size) = Inspect(path);
        return Describe(kind, size, maxBytes);
    }

    private static string? Describe(Kind kind, long size, long maxBytes)
    {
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

    /// <summary>
    /// Opens the file for reading when it is a plain file of at most <paramref name="maxBytes"/> bytes;
    /// <see cref="InvalidDataException"/> with the reason otherwise, and when the path no longer names the
    /// file that was looked at.
    /// </summary>
    public static FileStream OpenRead(string path, long maxBytes, int bufferSize = 4096, FileOptions options = FileOptions.None)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (Refusal(path, maxBytes) is { } portable) throw new InvalidDataException($"{path}: {portable}");
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize, options);
        }
        var before = StatLinux(path, AtSymlinkNoFollow);
        if (Describe(before.Kind, before.Size, maxBytes) is { } why) throw new InvalidDataException($"{path}: {why}");
        BetweenLookAndOpen?.Invoke(path);
        // O_NONBLOCK: a pipe put in the file's place is opened at once instead of waiting for a writer; for a
        // plain file the flag changes nothing.
        int fd = Open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0) throw OpenFailure(path, Marshal.GetLastPInvokeError());
        var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var opened = StatOpen(handle);
            if (Describe(opened.Kind, opened.Size, maxBytes) is { } now) throw new InvalidDataException($"{path}: {now}");
            if (opened.Device != before.Device || opened.Inode != before.Inode)
                throw new InvalidDataException($"{path}: was replaced while it was opened");
            return new FileStream(handle, FileAccess.Read, bufferSize, (options & FileOptions.Asynchronous) != 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> to be written from its start, made when missing, only when what was
    /// opened is a plain file; <see cref="InvalidDataException"/> otherwise. A pipe is opened without waiting
    /// for a reader (so a pipe nobody reads cannot hang the writer) and then refused, as a device is.
    /// </summary>
    public static FileStream OpenWrite(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        int fd = Open(path, WriteOnly | Create | NonBlocking | CloseOnExec, 0x1A4);
        if (fd < 0) throw OpenFailure(path, Marshal.GetLastPInvokeError());
        var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (StatOpen(handle).Kind != Kind.Regular) throw new InvalidDataException($"{path}: is not a plain file (a pipe, device or socket)");
            var stream = new FileStream(handle, FileAccess.Write, 1);
            stream.SetLength(0);
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // What a failed open(2) says, as the exceptions callers handle: ENOENT/ENOTDIR missing, EACCES/EPERM
    // refused, ENXIO (a pipe with no reader) and EISDIR not a plain file.
    private static Exception OpenFailure(string path, int errno) => errno switch
    {
        2 or 20 => new FileNotFoundException($"{path}: missing", path),
        13 or 1 => new UnauthorizedAccessException($"{path}: permission denied"),
        6 or 21 => new InvalidDataException($"{path}: is not a plain file (a pipe, device, socket or folder)"),
        _ => new IOException($"{path}: cannot be opened (error {errno})"),
    };

    /// <summary>Runs between the look at a path and its open: where a test swaps the file, as a race would.</summary>
    internal static Action<string>? BetweenLookAndOpen;

    /// <summary>The file's bytes, under the rules of <see cref="OpenRead"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = OpenRead(path, maxBytes, bufferSize: 1);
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

    private const int AtEmptyPath = 0x1000;
    private const uint StatxIno = 0x100;
    private const int InodeOffset = 32, DevMajorOffset = 136, DevMinorOffset = 140;
    // The same on every Linux architecture the game runs on (x86-64, arm64).
    private const int ReadOnly = 0, WriteOnly = 1, Create = 0x40, NonBlocking = 0x800, CloseOnExec = 0x80000;

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, EntryPoint = "statx")]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, EntryPoint = "statx")]
    private static extern int Statx(Microsoft.Win32.SafeHandles.SafeFileHandle fd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    private readonly record struct Stat(Kind Kind, long Size, ulong Inode, ulong Device);

    private static (Kind, long) InspectLinux(string path)
    {
        try
        {
            var stat = StatLinux(path, AtSymlinkNoFollow);
            return (stat.Kind, stat.Size);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return InspectPortable(path);
        }
    }

    private static Stat StatLinux(string path, int flags)
    {
        var buffer = new byte[StatxBytes];
        return Statx(AtFdCwd, path, flags, StatxType | StatxSize | StatxIno, buffer) == 0 ? Decode(buffer) : new Stat(Kind.Missing, 0, 0, 0);
    }

    private static Stat StatOpen(Microsoft.Win32.SafeHandles.SafeFileHandle handle)
    {
        var buffer = new byte[StatxBytes];
        if (Statx(handle, "", AtEmptyPath, StatxType | StatxSize | StatxIno, buffer) != 0)
            throw new IOException($"an opened file cannot be looked at (error {Marshal.GetLastPInvokeError()})");
        return Decode(buffer);
    }

    private static Stat Decode(byte[] buffer)
    {
        int type = BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
        long size = BitConverter.ToInt64(buffer, SizeOffset);
        ulong inode = BitConverter.ToUInt64(buffer, InodeOffset);
        ulong device = (ulong)BitConverter.ToUInt32(buffer, DevMajorOffset) << 32 | BitConverter.ToUInt32(buffer, DevMinorOffset);
        var kind = type switch
        {
            TypeRegular => Kind.Regular,
            TypeDirectory => Kind.Directory,
            TypeLink => Kind.Link,
            _ => Kind.Other,
        };
        return new Stat(kind, kind == Kind.Regular ? size : 0, inode, device);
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
