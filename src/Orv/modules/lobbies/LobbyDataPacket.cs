using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>
/// A whole lobby as a client sees it on joining: its state, settings, members, teams and
/// controls. Members, teams and controls are written inline, one after the other, each behind a
/// count; nothing marks where one ends, so the reader must read them exactly as written.
/// </summary>
public class LobbyDataPacket : SerializablePacket
{
    public LobbyState LobbyState { get; set; } = LobbyState.Preparations;

    public string LobbyType { get; set; } = string.Empty;

    public string StatusText { get; set; } = string.Empty;

    /// <summary>The game master's user name; empty when the lobby has none.</summary>
    public string GameMaster { get; set; } = string.Empty;

    /// <summary>The user name of the member this copy was made for; empty when made for no one.</summary>
    public string CurrentUserUsername { get; set; } = string.Empty;

    public int LobbyId { get; set; }

    public string LobbyName { get; set; } = string.Empty;

    public Dictionary<string, string> LobbyProperties { get; set; } = new();

    public int MaxPlayers { get; set; }

    /// <summary>Free bytes a lobby kind may add; absent unless set.</summary>
    public byte[]? AdditionalData { get; set; }

    /// <summary>The members by user name.</summary>
    public Dictionary<string, LobbyMemberData> Players { get; set; } = new();

    /// <summary>The teams by name.</summary>
    public Dictionary<string, LobbyTeamData> Teams { get; set; } = new();

    public List<LobbyPropertyData> Controls { get; set; } = new();

    public bool EnableManualStart { get; set; }

    public bool EnableReadySystem { get; set; }

    public bool EnableTeamSwitching { get; set; }

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write((int)LobbyState);
        writer.Write(LobbyType);
        writer.Write(StatusText);
        writer.Write(GameMaster);
        writer.Write(CurrentUserUsername);
        writer.Write(LobbyId);
        writer.Write(LobbyName);
        writer.Write(LobbyProperties);
        writer.Write(MaxPlayers);

        writer.Write(AdditionalData?.Length ?? 0);
        if (AdditionalData != null)
            writer.Write(AdditionalData);

        writer.Write(Players.Count);
        foreach (var (username, member) in Players)
        {
            writer.Write(username);
            member.ToBinaryWriter(writer);
        }

        writer.Write(Teams.Count);
        foreach (var (name, team) in Teams)
        {
            writer.Write(name);
            team.ToBinaryWriter(writer);
        }

        writer.Write(Controls.Count);
        foreach (var control in Controls)
            control.ToBinaryWriter(writer);

        writer.Write(EnableManualStart);
        writer.Write(EnableReadySystem);
        writer.Write(EnableTeamSwitching);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        LobbyState = (LobbyState)reader.ReadInt32();
        LobbyType = reader.ReadString();
        StatusText = reader.ReadString();
        GameMaster = reader.ReadString();
        CurrentUserUsername = reader.ReadString();
        LobbyId = reader.ReadInt32();
        LobbyName = reader.ReadString();
        LobbyProperties = reader.ReadDictionary();
        MaxPlayers = reader.ReadInt32();

        var length = reader.ReadInt32();
        AdditionalData = null;
        if (length > 0)
        {
            var data = reader.ReadBytes(length);
            if (data.Length < length)
                throw new EndOfStreamException($"Additional data ends {length - data.Length} bytes early");
            AdditionalData = data;
        }

        Players.Clear();
        var playerCount = LobbyWire.ReadCount(reader);
        for (var i = 0; i < playerCount; i++)
        {
            var username = reader.ReadString();
            var member = CreateLobbyMemberData();
            member.FromBinaryReader(reader);
            Players[username] = member;
        }

        Teams.Clear();
        var teamCount = LobbyWire.ReadCount(reader);
        for (var i = 0; i < teamCount; i++)
        {
            var name = reader.ReadString();
            var team = CreateTeamData();
            team.FromBinaryReader(reader);
            Teams[name] = team;
        }

        Controls = new List<LobbyPropertyData>();
        var controlCount = LobbyWire.ReadCount(reader);
        for (var i = 0; i < controlCount; i++)
        {
            var control = new LobbyPropertyData();
            control.FromBinaryReader(reader);
            Controls.Add(control);
        }

        EnableManualStart = reader.ReadBoolean();
        EnableReadySystem = reader.ReadBoolean();
        EnableTeamSwitching = reader.ReadBoolean();
    }

    /// <summary>Makes the record a member entry is read into; a lobby kind with more member data overrides it.</summary>
    public virtual LobbyMemberData CreateLobbyMemberData() => new();

    /// <summary>Makes the record a team entry is read into.</summary>
    public virtual LobbyTeamData CreateTeamData() => new();
}
