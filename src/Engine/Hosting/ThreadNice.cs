using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// The scheduling priority of the calling thread, where the OS lets a process set it per thread
/// (Linux: the thread's nice value). Raising needs a privilege or a raised limit; lowering always works.
/// </summary>
public static partial class ThreadNice
{
    /// <summary>The nice value sound servers give their playback threads.</summary>
    public const int AudioNice = -11;
    /// <summary>The window's frame loop: above ordinary work (builds, workers), below the sound.</summary>
    public const int FrameNice = -6;
    /// <summary>
    /// Background work: below ordinary work, yet never starved. At nice 19 on a machine whose cores are
    /// all busy, such a thread waits seconds for its turn, and the game waits as long when it stops it
    /// (leaving took over 10 s).
    /// </summary>
    public const int BackgroundNice = 5;

    /// <summary>Sets the calling thread's nice value; null when done, else why it was refused.</summary>
    public static string? TrySet(int nice)
    {
        if (!OperatingSystem.IsLinux()) return "per-thread priorities are set only on Linux here";
        try
        {
            int tid = gettid();
            if (setpriority(PrioProcess, tid, nice) == 0) return null;
            return $"setpriority({nice}) was refused ({Marshal.GetLastPInvokeErrorMessage()})";
        }
        catch (EntryPointNotFoundException e)
        {
            return e.Message;
        }
        catch (DllNotFoundException e)
        {
            return e.Message;
        }
    }

    private const int PrioProcess = 0;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setpriority(int which, int who, int prio);

    [LibraryImport("libc")]
    private static partial int gettid();
}
