namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>The rules one lobby plays by.</summary>
public class LobbyConfig
{
    /// <summary>Members may move to another team.</summary>
    public bool EnableTeamSwitching { get; set; } = true;

    /// <summary>After a game, or a failed start, the lobby returns to <see cref="LobbyState.Preparations"/>.</summary>
    public bool PlayAgainEnabled { get; set; } = true;

    /// <summary>Tells clients to offer the ready flag; the lobby itself does not read it.</summary>
    public bool EnableReadySystem { get; set; } = true;

    /// <summary>Players may join in any state; when false, only while the lobby prepares.</summary>
    public bool AllowJoiningWhenGameIsLive { get; set; } = true;

    /// <summary>The lobby keeps a game master, who alone changes lobby properties and may start by hand.</summary>
    public bool EnableGameMasters { get; set; } = true;

    /// <summary>The game starts once every member is ready and every team has its minimum.</summary>
    public bool StartGameWhenAllReady { get; set; }

    /// <summary>The game master may start the game by request.</summary>
    public bool EnableManualStart { get; set; } = true;

    /// <summary>Lobby properties may be changed by request.</summary>
    public bool AllowPlayersChangeLobbyProperties { get; set; } = true;
}
