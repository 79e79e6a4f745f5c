namespace Engine.Audio;

/// <summary>
/// Where outside bytes meet a decoder. The decoders this game uses throw whatever their code happens to
/// trip over on damaged data (an index out of range, an argument out of range, an end of stream); at this
/// boundary every such failure becomes the one refusal callers handle, <see cref="InvalidDataException"/>
/// with the reason, so a damaged file is refused instead of ending the game.
/// </summary>
public static class DecoderBoundary
{
    /// <summary>Runs <paramref name="decode"/>; any failure but running out of memory or being cancelled comes out as <see cref="InvalidDataException"/>.</summary>
    public static T Run<T>(Func<T> decode)
    {
        try
        {
            return decode();
        }
        catch (Exception e) when (IsDamage(e))
        {
            throw new InvalidDataException($"the audio is damaged ({e.GetType().Name}: {e.Message})", e);
        }
    }

    /// <summary>Whether a decoder's failure says the data is bad, rather than that the process is short of memory or the work was called off.</summary>
    public static bool IsDamage(Exception e) =>
        e is not (InvalidDataException or OutOfMemoryException or OperationCanceledException or ThreadInterruptedException
                  or UnauthorizedAccessException or FileNotFoundException or DirectoryNotFoundException);
}
