namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>One team of a lobby: its bounds, its members and free properties such as a "color".</summary>
public class LobbyTeam
{
    public LobbyTeam(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    /// <summary>The team's key among the lobby's teams.</summary>
    public string Name { get; }

    public int MinPlayers { get; set; } = 1;

    public int MaxPlayers { get; set; } = 5;

    /// <summary>The members by user name.</summary>
    public Dictionary<string, LobbyMember> Members { get; } = new();

    public Dictionary<string, string> Properties { get; } = new();

    public int PlayerCount => Members.Count;

    public virtual bool CanAddPlayer(LobbyMember member) => PlayerCount < MaxPlayers;

    /// <summary>Adds the member and points it at this team; false when a member of that name is here already.</summary>
    public bool AddMember(LobbyMember member)
    {
        ArgumentNullException.ThrowIfNull(member);
        if (!Members.TryAdd(member.Username, member))
            return false;
        member.Team = this;
        return true;
    }

    /// <summary>Removes the member; its team is cleared only when it still points here, so a move keeps the new one.</summary>
    public void RemoveMember(LobbyMember member)
    {
        ArgumentNullException.ThrowIfNull(member);
        Members.Remove(member.Username);
        if (ReferenceEquals(member.Team, this))
            member.Team = null;
    }

    public void SetProperty(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Properties[key] = value;
    }

    public Dictionary<string, string> GetTeamProperties() => Properties;

    public LobbyTeamData GenerateData() => new()
    {
        Name = Name,
        MinPlayers = MinPlayers,
        MaxPlayers = MaxPlayers,
        Properties = Properties,
    };
}
