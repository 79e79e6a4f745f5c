namespace Halcyon;

/// <summary>The lobby music as the game-state actions see it: started on entering the lobby, faded out on leaving.</summary>
public interface ILobbyMusic
{
    /// <summary>Starts a lobby track.</summary>
    void PlayLobby();

    /// <summary>Fades the lobby track out and stops it.</summary>
    void StopLobby();
}

/// <summary>
/// Where the game-state actions find the lobby music. The sound manager installs itself here; while
/// nothing is installed the music calls are skipped, so scenes without sound can still run the machine.
/// </summary>
public static class GameStateAudio
{
    private static readonly Engine.Core.PerWorld<ILobbyMusic> slot = new();

    public static ILobbyMusic? Lobby { get => slot.Value; set => slot.Value = value; }
}
