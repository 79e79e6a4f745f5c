using System.Globalization;
using System.Text;

namespace Halcyon.App;

/// <summary>
/// One game per data folder: an exclusive lock on <c>halcyon.lock</c> in it, held while the game runs. The
/// system lets go of it when the process ends in any way (a kill too), so a lock file left by a dead game
/// is simply taken over. The file holds the owner's process id, for the log.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "halcyon.lock";

    private readonly FileStream file;

    private DataFolderLock(FileStream file, int? previousOwner)
    {
        this.file = file;
        PreviousOwner = previousOwner;
    }

    /// <summary>The process id a lock file named when it was taken over (its game ended without closing), or null.</summary>
    public int? PreviousOwner { get; }

    /// <summary>Takes the folder's lock, or returns null with <paramref name="refusal"/> saying why it cannot.</summary>
    public static DataFolderLock? TryTake(string dataDir, out string? refusal)
    {
        string path = Path.Combine(dataDir, FileName);
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            refusal = $"another copy of the game is running on the data folder '{dataDir}'; close it first, or give another folder with --data-dir.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = $"cannot lock the data folder '{dataDir}': {e.Message}";
            return null;
        }
        int? previous = ReadOwner(file);
        try
        {
            file.SetLength(0);
            file.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture)));
            file.Flush();
        }
        catch (IOException)
        {
            // A full disk: the lock holds all the same, only the id is not written.
        }
        refusal = null;
        return new DataFolderLock(file, previous == Environment.ProcessId ? null : previous);
    }

    private static int? ReadOwner(FileStream file)
    {
        var buffer = new byte[16];
        int read = file.Read(buffer);
        return int.TryParse(Encoding.ASCII.GetString(buffer, 0, read), NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : null;
    }

    /// <summary>
    /// Lets go of the folder, emptied so the next game sees a clean hand-over; the file stays, as removing
    /// it could let two later games lock two files.
    /// </summary>
    public void Dispose()
    {
        try { file.SetLength(0); }
        catch (IOException) { } // the next game then reads an id and says it took the lock over: harmless
        file.Dispose();
    }
}
