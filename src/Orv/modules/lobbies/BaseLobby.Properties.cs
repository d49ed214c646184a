using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Lobbies;

public partial class BaseLobby
{
    /// <summary>
    /// A change asked for by a peer: refused when the lobby forbids changes, when the setter is not
    /// a member, or, with game masters, when it is not the master.
    /// </summary>
    public virtual bool SetProperty(LobbyUserExtension setter, string key, string value)
    {
        ArgumentNullException.ThrowIfNull(setter);
        if (!Config.AllowPlayersChangeLobbyProperties)
            return false;

        // The request names its lobby by id, so without this a stranger could rewrite a lobby
        // that has no game master.
        var member = GetMemberByPeerId(setter.Peer.Id);
        if (member == null)
            return false;
        if (Config.EnableGameMasters && !ReferenceEquals(member, GameMaster))
            return false;
        return SetProperty(key, value);
    }

    /// <summary>Adds or replaces the property and tells everyone.</summary>
    public bool SetProperty(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Properties[key] = value;
        OnLobbyPropertyChange(key);
        return true;
    }

    /// <summary>Copies the properties in without telling anyone: for factories, before anyone has joined.</summary>
    public void SetLobbyProperties(Dictionary<string, string> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        foreach (var (key, value) in properties)
            Properties[key] = value;
    }

    /// <summary>Adds a control and sets its property to <paramref name="defaultValue"/>.</summary>
    public void AddControl(LobbyPropertyData propertyData, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(propertyData);
        SetProperty(propertyData.PropertyKey, defaultValue);
        Controls.Add(propertyData);
    }

    /// <summary>Adds a control whose property starts at its first option, or empty when it has none.</summary>
    public void AddControl(LobbyPropertyData propertyData)
    {
        ArgumentNullException.ThrowIfNull(propertyData);
        AddControl(propertyData, propertyData.Options is [var first, ..] ? first : string.Empty);
    }

    public bool SetPlayerProperty(LobbyMember member, string key, string value)
    {
        ArgumentNullException.ThrowIfNull(member);
        ArgumentNullException.ThrowIfNull(value);
        if (key == null || !IsPlayerPropertyChangeable(member, key, value))
            return false;
        member.SetProperty(key, value);
        OnPlayerPropertyChange(member, key);
        return true;
    }

    public LobbyDataPacket GenerateLobbyData(LobbyUserExtension user)
    {
        ArgumentNullException.ThrowIfNull(user);
        var data = GenerateLobbyData();
        data.CurrentUserUsername = TryGetUsername(user.Peer) ?? string.Empty;
        return data;
    }

    /// <summary>The lobby's data for no one in particular; the status text is not part of it.</summary>
    public LobbyDataPacket GenerateLobbyData() => new()
    {
        LobbyType = Type ?? string.Empty,
        GameMaster = GameMaster?.Username ?? string.Empty,
        LobbyName = Name,
        LobbyId = Id,
        LobbyProperties = Properties,
        Players = Members.Values.ToDictionary(member => member.Username, GenerateMemberData),
        Teams = Teams.Values.ToDictionary(team => team.Name, team => team.GenerateData()),
        Controls = Controls,
        LobbyState = State,
        MaxPlayers = MaxPlayers,
        EnableManualStart = Config.EnableManualStart,
        EnableReadySystem = Config.EnableReadySystem,
        EnableTeamSwitching = Config.EnableTeamSwitching,
    };

    protected virtual bool IsPlayerPropertyChangeable(LobbyMember member, string key, string value) => true;

    protected virtual LobbyMemberData GenerateMemberData(LobbyMember member)
    {
        ArgumentNullException.ThrowIfNull(member);
        return member.GenerateDataPacket();
    }

    protected virtual void OnLobbyPropertyChange(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Broadcast(MessageHelper.Create(OrvOpCodes.LobbyPropertyChanged, new StringPairPacket { A = key, B = Properties[key] }));
    }

    protected virtual void OnPlayerPropertyChange(LobbyMember member, string key)
    {
        ArgumentNullException.ThrowIfNull(member);
        ArgumentNullException.ThrowIfNull(key);
        Broadcast(MessageHelper.Create(OrvOpCodes.LobbyMemberPropertyChanged, new LobbyMemberPropChangePacket
        {
            LobbyId = Id,
            Username = member.Username,
            Property = key,
            Value = member.Properties[key],
        }));
    }
}
