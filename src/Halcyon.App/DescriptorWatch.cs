namespace Halcyon.App;

/// <summary>
/// The descriptors the process holds open, counted once the loading screen has gone (the store, the log,
/// the watchers and the sound device are open by then) and again as the run ends: a leak shows as a rise
/// between the two. Counted where the kernel lists them (/proc/self/fd); null elsewhere.
/// </summary>
internal sealed class DescriptorWatch
{
    /// <summary>The count once the game was ready, null before.</summary>
    public int? AfterBoot { get; private set; }

    /// <summary>Takes the after-boot count the first frame the loading screen is gone; call once a frame.</summary>
    public void Frame()
    {
        if (AfterBoot == null && GameServices.Boot.LoadingFaded != null) AfterBoot = Count();
    }

    /// <summary>The descriptors open now, or null where they cannot be counted.</summary>
    public static int? Count()
    {
        try { return Directory.GetFileSystemEntries("/proc/self/fd").Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
