/*
 * Pins the byte form, the summary text and the starting values of a game list entry.
 */
using HexKnockout.Framework.Modules.Matchmaker;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Matchmaker;

public sealed class GameInfoPacketTests
{
    [Fact]
    public void AGameInfoTravelsInWireOrderAndPrintsItsSummary()
    {
        var info = new GameInfoPacket
        {
            Address = "h:1",
            Id = 4,
            Type = GameInfoType.Room,
            Name = "G",
            IsPasswordProtected = true,
            MaxPlayers = 8,
            OnlinePlayers = 2,
            Properties = new() { ["a"] = "b" },
        };

        // Every property is set to a non-default value, so a field that is skipped or swapped
        // shows up in the bytes.
        var bytes = info.ToBytes();

        Assert.Equal("00 03 68 3A 31 00 00 00 04 00 00 00 01 00 01 47 01 00 00 00 08 00 00 00 02 00 00 00 0A 00 00 00 01 00 01 61 00 01 62", Hex.Of(bytes));
        // Comparing the re-serialized bytes covers all fields at once, the property map included.
        Assert.Equal(Hex.Of(bytes), Hex.Of(SerializablePacket.FromBytes(bytes, new GameInfoPacket()).ToBytes()));
        Assert.Equal("[GameInfo: id: 4, address: h:1, players: 2/8, type: Room]", info.ToString());
    }

    [Fact]
    public void ANewGameInfoIsAnUnknownEmptyEntry()
    {
        var info = new GameInfoPacket();

        Assert.Equal((GameInfoType.Unknown, "", 0, 0), (info.Type, info.Address, info.Id, info.MaxPlayers));
        // Properties starts as null rather than as an empty map, so readers have to allow for
        // both.
        Assert.Null(info.Properties);
    }
}
