/*
 * Pins the byte layout of the lobby packets, which both ends of a connection must agree on. Each
 * sample is written and compared with hex text, then read into a blank packet and written again,
 * so a field that is skipped or misplaced on either side shows up. The remaining tests edit the
 * hex of one full lobby packet to check absent data, replaced contents and impossible lengths.
 */
using HexKnockout.Framework.Modules.Lobbies;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Lobbies;

public sealed class LobbyPacketTests
{
    /// <summary>
    /// A length of 4 bytes, then the entry count 0. With the entry "k" = "v" the length is 10 (0A):
    /// 4 for the count and 3 each for key and value, whose texts carry a two-byte length.
    /// </summary>
    private const string EmptyDictionary = "00 00 00 04 00 00 00 00";

    // State 1, type "T", three empty texts, id 2, name "L", no properties, 3 players at most,
    // one byte of additional data, member "a" (ready, team "X"), team "X" (1 to 2), control
    // "G" of type 5 for "g" with the one option "1", then the flags true, false, true.
    private const string SampleLobby =
        "00 00 00 01 00 01 54 00 00 00 00 00 00 00 00 00 02 00 01 4C " + EmptyDictionary + " 00 00 00 03 00 00 00 01 AB " +
        "00 00 00 01 00 01 61 " + EmptyDictionary + " 01 00 01 61 00 01 58 " +
        "00 00 00 01 00 01 58 00 01 58 00 00 00 01 00 00 00 02 " + EmptyDictionary + " " +
        "00 00 00 01 05 00 01 47 00 01 67 00 00 00 01 00 01 31 " +
        "01 00 01";

    /// <summary>
    /// Functions, so that each use gets a packet of its own. The names must match those in _blanks
    /// and in the test's data.
    /// </summary>
    private static readonly Dictionary<string, Func<ISerializablePacket>> _samples = new()
    {
        ["member"] = () => new LobbyMemberData { Properties = new() { ["k"] = "v" }, IsReady = true, Username = "a", Team = "X" },
        ["team"] = () => new LobbyTeamData { Name = "X", MinPlayers = 1, MaxPlayers = 2, Properties = new() { ["k"] = "v" } },
        ["control without options"] = () => new LobbyPropertyData { Type = 2, Label = "G", PropertyKey = "g" },
        ["properties set"] = () => new LobbyPropertiesSetPacket { LobbyId = 7, Properties = new() { ["k"] = "v" } },
        ["member property"] = () => new LobbyMemberPropChangePacket { LobbyId = 7, Username = "a", Property = "k", Value = "v" },
        ["join team"] = () => new LobbyJoinTeamPacket { LobbyId = 7, TeamName = "X" },
        ["chat"] = () => new LobbyChatPacket { Sender = "a", Message = "hi", IsError = true },
    };

    /// <summary>
    /// Packets of the same types with nothing set, so whatever is written after reading must have
    /// come from the bytes.
    /// </summary>
    private static readonly Dictionary<string, Func<ISerializablePacket>> _blanks = new()
    {
        ["member"] = () => new LobbyMemberData(),
        ["team"] = () => new LobbyTeamData(),
        ["control without options"] = () => new LobbyPropertyData(),
        ["properties set"] = () => new LobbyPropertiesSetPacket(),
        ["member property"] = () => new LobbyMemberPropChangePacket(),
        ["join team"] = () => new LobbyJoinTeamPacket(),
        ["chat"] = () => new LobbyChatPacket(),
    };

    [Theory]
    [InlineData("member", "00 00 00 0A 00 00 00 01 00 01 6B 00 01 76 01 00 01 61 00 01 58")]
    [InlineData("team", "00 01 58 00 00 00 01 00 00 00 02 00 00 00 0A 00 00 00 01 00 01 6B 00 01 76")]
    [InlineData("control without options", "02 00 01 47 00 01 67 00 00 00 00")]
    [InlineData("properties set", "00 00 00 07 00 00 00 0A 00 00 00 01 00 01 6B 00 01 76")]
    [InlineData("member property", "00 00 00 07 00 01 61 00 01 6B 00 01 76")]
    [InlineData("join team", "00 00 00 07 00 01 58")]
    [InlineData("chat", "00 01 61 00 02 68 69 01")]
    public void PacketsWriteTheirFieldsInWireOrderAndReadThemBack(string sample, string expected)
    {
        // For "chat" the bytes are 00 01 61 for "a", 00 02 68 69 for "hi" and 01 for the error
        // flag.
        var bytes = _samples[sample]().ToBytes();

        Assert.Equal(expected, Hex.Of(bytes));
        // Comparing the rewritten bytes covers all written fields without listing them for each
        // type.
        Assert.Equal(expected, Hex.Of(SerializablePacket.FromBytes(bytes, _blanks[sample]()).ToBytes()));
    }

    [Fact]
    public void LobbyDataWritesItsMembersTeamsAndControlsInlineAndReadsThemBack()
    {
        var data = new LobbyDataPacket
        {
            LobbyState = LobbyState.StartingGameServer,
            LobbyType = "T",
            LobbyId = 2,
            LobbyName = "L",
            MaxPlayers = 3,
            AdditionalData = [0xAB],
            Players = new() { ["a"] = new LobbyMemberData { IsReady = true, Username = "a", Team = "X" } },
            Teams = new() { ["X"] = new LobbyTeamData { Name = "X", MinPlayers = 1, MaxPlayers = 2 } },
            Controls = [new LobbyPropertyData { Type = 5, Label = "G", PropertyKey = "g", Options = ["1"] }],
            EnableManualStart = true,
            EnableTeamSwitching = true,
        };

        // The flag between the two that are set stays false, so the ending 01 00 01 would reveal
        // flags written in the wrong order.
        var bytes = data.ToBytes();
        var read = SerializablePacket.FromBytes(bytes, new LobbyDataPacket());

        Assert.Equal(SampleLobby, Hex.Of(bytes));
        Assert.Equal(SampleLobby, Hex.Of(read.ToBytes()));
        Assert.Equal(("a", "X", "1"), (read.Players["a"].Username, read.Teams["X"].Name, read.Controls[0].Options![0]));
    }

    [Theory]
    [InlineData("00 00 00 00")]
    [InlineData("FF FF FF FF")]
    public void AdditionalDataOfNoLengthIsAbsent(string length)
    {
        // The preceding player limit is part of the searched text, so the replacement hits the
        // length field alone. The data byte AB goes too, since neither length has content. FF FF
        // FF FF reads as -1.
        var bytes = Hex.Bytes(SampleLobby.Replace("00 00 00 03 00 00 00 01 AB ", "00 00 00 03 " + length + " "));

        Assert.Null(SerializablePacket.FromBytes(bytes, new LobbyDataPacket()).AdditionalData);
    }

    [Fact]
    public void ReadingReplacesTheMembersAndTeamsThePacketHeld()
    {
        var packet = new LobbyDataPacket { Players = new() { ["old"] = new LobbyMemberData() } };

        // The packet already holds a member "old"; reading must replace the members, not add to
        // them.
        SerializablePacket.FromBytes(Hex.Bytes(SampleLobby), packet);

        Assert.Equal(["a"], packet.Players.Keys);
    }

    [Theory]
    [InlineData("00 00 00 03 00 00 00 01 AB 00 00 00 01", "00 00 00 03 00 00 00 01 AB FF FF FF FF")]
    [InlineData("00 00 00 03 00 00 00 01 AB", "00 00 00 03 00 00 00 7F AB")]
    public void AForgedCountOrLengthFailsTheRead(string original, string forged)
    {
        // The first case turns the member count after AB into -1. The second claims 7F, or 127,
        // bytes of additional data where 70 bytes are left. Had the replacement matched nothing,
        // the read would succeed and the test would fail.
        var bytes = Hex.Bytes(SampleLobby.Replace(original, forged));

        var error = Record.Exception(() => SerializablePacket.FromBytes(bytes, new LobbyDataPacket()));

        // Either exception type will do, as the bad value may be rejected at once or run into the
        // end of the data. No exception at all also fails the check.
        Assert.True(error is InvalidDataException or EndOfStreamException, error?.ToString());
    }
}
