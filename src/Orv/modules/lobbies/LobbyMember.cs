/*
 * Holds what a lobby knows of one player, and turns it into the record sent to others. The user
 * name and peer identity are fixed at construction, while the ready flag, team and properties
 * change over time.
 */
namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>A player's place in one lobby: its team, its ready flag and its own properties.</summary>
public class LobbyMember
{
    public LobbyMember(string username, LobbyUserExtension extension)
    {
        ArgumentNullException.ThrowIfNull(username);
        ArgumentNullException.ThrowIfNull(extension);
        Username = username;
        Extension = extension;
    }

    /// <summary>The lobby identity of the member's peer.</summary>
    public LobbyUserExtension Extension { get; }

    public string Username { get; }

    public bool IsReady { get; set; }

    /// <summary>
    /// LobbyTeam's AddMember and RemoveMember keep this in step with the team's own member list;
    /// setting it directly leaves that list unchanged.
    /// </summary>
    public virtual LobbyTeam? Team { get; set; }

    public Dictionary<string, string> Properties { get; } = new();

    public void SetProperty(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Properties[key] = value;
    }

    public string? GetProperty(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Properties.GetValueOrDefault(key);
    }

    /// <summary>
    /// The packet shares the live Properties dictionary, so a property set before it is written is
    /// sent too; having no team becomes an empty name.
    /// </summary>
    public virtual LobbyMemberData GenerateDataPacket() => new()
    {
        Username = Username,
        Properties = Properties,
        IsReady = IsReady,
        Team = Team?.Name ?? string.Empty,
    };
}
