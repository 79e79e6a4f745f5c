using System.Runtime.CompilerServices;

namespace Halcyon.Tests.Support;

/// <summary>
/// Games run side by side here, and each waits on its workers within the frame (the headless host does);
/// with the pool's default floor of one thread a core, a short read (the remote values, a clip) can wait
/// seconds for a thread to be added. A higher floor keeps such waits short.
/// </summary>
internal static class ThreadPoolFloor
{
    [ModuleInitializer]
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        int floor = Math.Max(workers, 8 * Environment.ProcessorCount);
        ThreadPool.SetMinThreads(floor, Math.Max(io, floor));
    }
}
