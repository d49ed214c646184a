/*
 * Pins down the byte layout, the log text and the round trip of the packets that master and
 * spawner exchange. Expected bytes are written out as hex, so a reordered or resized field fails
 * here before it breaks the two ends' understanding of each other.
 */
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Spawners;

public sealed class SpawnerPacketTests
{
    [Fact]
    public void SpawnerOptionsTravelInTheirFieldOrder()
    {
        var options = new SpawnerOptions { MachineIp = "a", MaxProcesses = 2, Region = "EU" };

        // Strings carry a two-byte length, so "a" is 00 01 61, and integers take four bytes, high
        // byte first. Region is written last, after four zero bytes that follow MaxProcesses.
        Assert.Equal("00 01 61 00 00 00 02 00 00 00 00 00 02 45 55", Hex.Of(options.ToBytes()));
    }

    [Theory]
    [InlineData(false, "PublicIp: 1.2.3.4, MaxProcesses: 3, Region: EU, Properties: [none]")]
    [InlineData(true, "PublicIp: 1.2.3.4, MaxProcesses: 3, Region: EU, Properties: [gpu : yes; os : linux]")]
    public void SpawnerOptionsPrintForTheLog(bool withProperties, string text)
    {
        var options = new SpawnerOptions
        {
            MachineIp = "1.2.3.4",
            MaxProcesses = 3,
            Region = "EU",
            Properties = withProperties ? new() { ["gpu"] = "yes", ["os"] = "linux" } : null,
        };

        // MachineIp is printed under the label PublicIp, and null Properties print as [none].
        Assert.Equal(text, options.ToString());
    }

    [Fact]
    public void ARequestPacketReadsBackWhatWasWritten()
    {
        var written = new SpawnRequestPacket
        {
            SpawnerId = 1,
            SpawnId = 2,
            SpawnCode = "c0ffee",
            CustomArgs = "-x",
            OverrideExePath = "/bin/game",
            Properties = new() { ["k"] = "v" },
        };

        var read = SerializablePacket.FromBytes(written.ToBytes(), new SpawnRequestPacket());

        // The values all differ, so two fields swapped between writing and reading would show.
        Assert.Equal((1, 2, "c0ffee", "-x", "/bin/game", "v"),
            (read.SpawnerId, read.SpawnId, read.SpawnCode, read.CustomArgs, read.OverrideExePath, read.Properties!["k"]));
    }

    [Fact]
    public void AStatusUpdateCarriesTheStatusAsItsNumber()
    {
        var update = new SpawnStatusUpdatePacket { SpawnId = 1, Status = SpawnStatus.Killed };

        // Killed is -3, which as a four-byte two's complement number is FF FF FF FD.
        Assert.Equal("00 00 00 01 FF FF FF FD", Hex.Of(update.ToBytes()));
    }
}
