using System.Globalization;

namespace Engine.Storage;

/// <summary>Moves an unusable store file (and its journal side files) out of the way, keeping it for recovery.</summary>
internal static class CorruptFile
{
    private static readonly string[] SideFiles = ["-wal", "-shm", "-journal"];

    /// <summary>Renames <paramref name="path"/> to <c>path.corrupt-yyyyMMdd-HHmmss</c> (with -2, -3, ... when taken) and returns the new name.</summary>
    public static string MoveAside(string path, DateTime now)
    {
        string stem = $"{path}.corrupt-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        string target = stem;
        for (int n = 2; IsTaken(target); n++)
            target = $"{stem}-{n}";

        if (Directory.Exists(path))
            Directory.Move(path, target);
        else
            File.Move(path, target);

        // A journal left beside a fresh file would be replayed into it, so it goes with the old file.
        foreach (string suffix in SideFiles)
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, target + suffix);
        }
        return target;
    }

    private static bool IsTaken(string target) =>
        File.Exists(target) || Directory.Exists(target) || SideFiles.Any(suffix => File.Exists(target + suffix));
}

/// <summary>The SQLite primary result codes the store tells apart.</summary>
internal static class SqliteCodes
{
    public const int Perm = 3;
    public const int Busy = 5;
    public const int Locked = 6;
    public const int ReadOnly = 8;
    public const int Corrupt = 11;
    public const int Full = 13;
    public const int CantOpen = 14;
    public const int NotADatabase = 26;
}
