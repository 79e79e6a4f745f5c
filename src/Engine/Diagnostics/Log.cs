using System.Text;

namespace Engine.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's one log facade. Lines go to the log file (when one is opened) and, while
/// <see cref="ConsoleEnabled"/> is set or the log file could not be opened, to the console. Turning
/// the console off never silences the file.
/// Thread-safe: workers (audio decoding, rendering) may log.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;
    // Set when the log file could not be opened: the console is then the only place lines go, whatever ConsoleEnabled says.
    private static bool fileRefused;
    private static readonly List<Action<LogLevel, string>> Listeners = new();

    /// <summary>Whether lines are echoed to the console (development builds).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Path of the open log file, or null when logging to the console only.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>
    /// Opens (appending) <c>dir/halcyon.log</c>; earlier lines of this run stay on the console only.
    /// When the file cannot be made or written, lines go to the console, with one warning that says why,
    /// and false is returned.
    /// </summary>
    public static bool OpenFile(string dir)
    {
        string path = Path.Combine(dir, "halcyon.log");
        string? failure = null;
        lock (Gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(dir);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
                FilePath = path;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failure = ex.Message;
            }
            fileRefused = failure != null;
        }
        if (failure == null) return true;
        Warning($"The log file '{path}' cannot be written ({failure}); logging to the console only.");
        return false;
    }

    /// <summary>Closes the log file; later lines reach the console only.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            fileRefused = false;
            file?.Dispose();
            file = null;
            FilePath = null;
        }
    }

    /// <summary>Adds a listener that sees every line (tests use it to assert on warnings).</summary>
    public static IDisposable Listen(Action<LogLevel, string> listener)
    {
        lock (Gate) Listeners.Add(listener);
        return new Subscription(listener);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Writes one line. Control characters in it (a newline in a file name, a terminal escape in a text
    /// from outside) are written as escapes, so no text can forge a line of its own. A log file that stops
    /// taking lines (a full disk, its folder removed) is given up with one warning, and the lines go on to the console.
    /// </summary>
    public static void Write(LogLevel level, string message)
    {
        message = Escaped(message);
        lock (Gate)
        {
            string? failure = WriteToFile(level, message);
            Emit(level, message);
            if (failure != null)
                Emit(LogLevel.Warning, Escaped(failure));
        }
    }

    /// <summary><paramref name="text"/> with every control character but the tab written as <c>\n</c>, <c>\r</c> or <c>\u001b</c>.</summary>
    public static string Escaped(string text)
    {
        int first = 0;
        while (first < text.Length && !NeedsEscape(text[first])) first++;
        if (first == text.Length) return text;
        var escaped = new StringBuilder(text.Length + 8).Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) escaped.Append(c);
            else if (c == '\n') escaped.Append("\\n");
            else if (c == '\r') escaped.Append("\\r");
            else escaped.Append("\\u").Append(((int)c).ToString("x4"));
        }
        return escaped.ToString();
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) && c != '\t';

    // Null when the line went to the file (or there is none); else the warning that it was given up.
    private static string? WriteToFile(LogLevel level, string message)
    {
        if (file == null) return null;
        try
        {
            // A file removed with its folder still takes lines, which nobody will ever read.
            if (!File.Exists(FilePath)) throw new IOException("it was removed");
            file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {Tag(level)} {message}");
            return null;
        }
        catch (IOException e)
        {
            try { file.Dispose(); }
            catch (IOException) { } // what it still held is lost with the disk's room
            file = null;
            fileRefused = true;
            string warning = $"The log file '{FilePath}' cannot be written any more ({e.Message}); logging to the console only.";
            FilePath = null;
            return warning;
        }
    }

    private static void Emit(LogLevel level, string message)
    {
        if (ConsoleEnabled || fileRefused)
        {
            var stream = level == LogLevel.Info ? Console.Out : Console.Error;
            stream.WriteLine($"[{Tag(level)}] {message}");
        }
        foreach (var listener in Listeners)
            listener(level, message);
    }

    private static string Tag(LogLevel level) => level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };

    private sealed class Subscription(Action<LogLevel, string> listener) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate) Listeners.Remove(listener);
        }
    }
}
