using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>Makes lobbies of one kind; clients name the kind by <see cref="Id"/>.</summary>
public interface ILobbyFactory
{
    string Id { get; }

    /// <summary>A new lobby for the creation properties, or null when none can be made.</summary>
    ILobby? CreateLobby(Dictionary<string, string> properties, IPeer creator);
}
