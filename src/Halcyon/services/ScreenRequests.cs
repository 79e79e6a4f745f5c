namespace Halcyon.Services;

/// <summary>
/// What a service may ask of the screens. The service says what the player should see; the screen flow
/// that is handed in decides how and over what, so no service opens or hides a screen itself.
/// </summary>
public interface IScreenRequests
{
    /// <summary>The message popup over whatever is up, its text at most <paramref name="maxSize"/> large.</summary>
    void ShowMessage(string text, float maxSize);
}
