/*
 * Pins the byte layout of the room packets, their default values and their text form. The main
 * theory looks up a filled packet in _samples by name, compares its bytes with a fixed hex string,
 * reads them into the blank packet of the same name and writes that out again. A changed field
 * order or width therefore fails here before two differing builds stop understanding each other.
 * The tests touch neither network nor engine.
 */
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Rooms;

public sealed class RoomPacketTests
{
    /// <summary>
    /// Used on its own and again behind the room id of the save packet, so a change to the default
    /// options shows up in both rows. It must be a constant to be allowed in an attribute.
    /// </summary>
    private const string DefaultOptions =
        "00 07 55 6E 6E 61 6D 65 64 00 00 FF FF FF FF 00 00 00 00 00 00 00 41 20 00 00 01 00 00 00 00";

    // An absent property map reads back as an empty one, which then writes its entry count.
    private const string DefaultOptionsReread =
        "00 07 55 6E 6E 61 6D 65 64 00 00 FF FF FF FF 00 00 00 00 00 00 00 41 20 00 00 01 00 00 00 04 00 00 00 00";

    /// <summary>
    /// Attributes accept only constants, so the theory passes a name and finds the packet here. A
    /// name must exist in this table, in _blanks and in an InlineData row; a missing entry throws
    /// KeyNotFoundException. The factories build a new packet per call, so cases share no state.
    /// </summary>
    private static readonly Dictionary<string, Func<ISerializablePacket>> _samples = new()
    {
        ["default options"] = () => new RoomOptions(),
        ["options"] = () => new RoomOptions
        {
            Name = "R",
            RoomIp = "h",
            RoomPort = 1500,
            IsPublic = true,
            MaxPlayers = 4,
            Password = "pw",
            AccessTimeoutPeriod = 2.5f,
            AllowUsersRequestAccess = false,
            Properties = new() { ["a"] = "b" },
        },
        ["access request"] = () => new RoomAccessRequestPacket { RoomId = 2, Password = "pw", Properties = new() { ["a"] = "b" } },
        ["provide check"] = () => new RoomAccessProvideCheckPacket { PeerId = 7, RoomId = 2, Username = "Ann" },
        ["access"] = () => new RoomAccessPacket
        {
            Token = "tk",
            RoomIp = "1.2",
            RoomPort = 1500,
            RoomId = 2,
            SceneName = "S",
            Properties = new() { ["a"] = "b" },
        },
        ["validate"] = () => new RoomAccessValidatePacket { Token = "tk", RoomId = 2 },
        ["username and peer id"] = () => new UsernameAndPeerIdPacket { Username = "Ann", PeerId = 7 },
        ["player left"] = () => new PlayerLeftRoomPacket { PeerId = 7, RoomId = 2 },
        ["save options"] = () => new SaveRoomOptionsPacket { RoomId = 3 },
    };

    /// <summary>
    /// Targets for reading back, left at their defaults so that a field the reader skips keeps its
    /// default and changes the second hex string. The "options" sample sets its fields to values
    /// other than the defaults, which makes such a gap visible.
    /// </summary>
    private static readonly Dictionary<string, Func<ISerializablePacket>> _blanks = new()
    {
        ["default options"] = () => new RoomOptions(),
        ["options"] = () => new RoomOptions(),
        ["access request"] = () => new RoomAccessRequestPacket(),
        ["provide check"] = () => new RoomAccessProvideCheckPacket(),
        ["access"] = () => new RoomAccessPacket(),
        ["validate"] = () => new RoomAccessValidatePacket(),
        ["username and peer id"] = () => new UsernameAndPeerIdPacket(),
        ["player left"] = () => new PlayerLeftRoomPacket(),
        ["save options"] = () => new SaveRoomOptionsPacket(),
    };

    /// <summary>
    /// The third argument is needed only where reading and writing again gives different bytes, as
    /// with an absent property map. Elsewhere it stays null and the first string serves for both
    /// checks.
    /// </summary>
    [Theory]
    [InlineData("default options", DefaultOptions, DefaultOptionsReread)]
    [InlineData("options", "00 01 52 00 01 68 00 00 05 DC 01 00 00 00 04 00 02 70 77 40 20 00 00 00 00 00 00 0A 00 00 00 01 00 01 61 00 01 62")]
    [InlineData("access request", "00 00 00 02 00 02 70 77 00 00 00 0A 00 00 00 01 00 01 61 00 01 62")]
    [InlineData("provide check", "00 00 00 07 00 00 00 02 00 03 41 6E 6E")]
    [InlineData("access", "00 02 74 6B 00 03 31 2E 32 00 00 05 DC 00 00 00 02 00 01 53 00 00 00 0A 00 00 00 01 00 01 61 00 01 62")]
    [InlineData("validate", "00 02 74 6B 00 00 00 02")]
    [InlineData("username and peer id", "00 03 41 6E 6E 00 00 00 07")]
    [InlineData("player left", "00 00 00 07 00 00 00 02")]
    [InlineData("save options", "00 00 00 03 " + DefaultOptions, "00 00 00 03 " + DefaultOptionsReread)]
    public void PacketsWriteTheirFieldsInWireOrderAndReadThemBack(string sample, string expected, string? reread = null)
    {
        var bytes = _samples[sample]().ToBytes();

        Assert.Equal(expected, Hex.Of(bytes));
        // Reads into a separate instance, so what is written next comes from the bytes and not
        // from the sample.
        var packet = SerializablePacket.FromBytes(bytes, _blanks[sample]());
        Assert.Equal(reread ?? expected, Hex.Of(packet.ToBytes()));
    }

    /// <summary>
    /// Other room tests lean on these values: a MaxPlayers of 0 means no limit, and an unconfirmed
    /// access lasts 10 seconds. Properties starts as null, not as an empty map.
    /// </summary>
    [Fact]
    public void NewOptionsHoldTheirDocumentedDefaults()
    {
        var options = new RoomOptions();

        Assert.Equal(("Unnamed", "", -1, false, 0, "", 10f, true), (options.Name, options.RoomIp, options.RoomPort,
            options.IsPublic, options.MaxPlayers, options.Password, options.AccessTimeoutPeriod, options.AllowUsersRequestAccess));
        Assert.Null(options.Properties);
    }

    /// <summary>
    /// Checks by value that the options nested behind the room id survive the trip, including their
    /// property map.
    /// </summary>
    [Fact]
    public void SavedOptionsComeBackAsAWholeNestedPacket()
    {
        var packet = new SaveRoomOptionsPacket
        {
            RoomId = 5,
            Options = new RoomOptions { Name = "Arena", MaxPlayers = 8, Properties = new() { ["map"] = "hex" } },
        };

        var reread = SerializablePacket.FromBytes(packet.ToBytes(), new SaveRoomOptionsPacket());

        Assert.Equal(5, reread.RoomId);
        Assert.Equal(("Arena", 8), (reread.Options.Name, reread.Options.MaxPlayers));
        Assert.Equal("hex", reread.Options.Properties!["map"]);
    }

    /// <summary>
    /// The token is what admits a player, so the printed form, which may end up in a log, shows
    /// only its first eight characters: "1a2b3c4d" of 36.
    /// </summary>
    [Fact]
    public void AnAccessPrintsItsAddressAndPropertiesButOnlyTheStartOfItsToken()
    {
        var access = new RoomAccessPacket
        {
            Token = "1a2b3c4d-0000-4000-8000-000000000000",
            RoomIp = "10.0.0.5",
            RoomPort = 1500,
            RoomId = 2,
            Properties = new() { ["a"] = "b" },
        };

        Assert.Equal("[RoomAccessPacket| PublicAddress: 10.0.0.5:1500, RoomId: 2, Token: 1a2b3c4d..., Properties: [a : b]]",
            access.ToString());
        Assert.Equal("[Username: Ann, Peer ID: 7]", new UsernameAndPeerIdPacket { Username = "Ann", PeerId = 7 }.ToString());
    }

    [Fact]
    public void ATruncatedAccessFailsToReadInsteadOfYieldingHalfAPacket()
    {
        var bytes = new RoomAccessPacket { Token = "tk", RoomIp = "h" }.ToBytes();

        // Dropping the last three bytes leaves the leading fields whole and makes the reader run
        // out near the end. ThrowsAny also accepts subclasses such as EndOfStreamException.
        Assert.ThrowsAny<IOException>(() => SerializablePacket.FromBytes(bytes[..^3], new RoomAccessPacket()));
    }
}
