/*
 * Checks how a spawn request and the launch values of a machine become the command line of a game
 * process, and which program gets that line. The tests call SpawnArguments and LaunchTarget
 * directly, with no master or network, so a result depends on the arguments alone. Request and
 * _plain give a baseline from which a test changes the values it is about.
 */
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Tests.Modules.Spawners;

public sealed class SpawnArgumentsTests
{
    private static readonly LaunchValues _plain = new(false, false, "10.0.0.1", 5000, 1500, "127.0.0.1", false);

    private static SpawnRequestPacket Request(string customArgs = "", Dictionary<string, string>? properties = null) =>
        new() { SpawnId = 4, SpawnCode = "a1b2c3", CustomArgs = customArgs, Properties = properties };

    [Fact]
    public void TheVectorNamesMasterTaskPortAndMachineAndTheTextMasksTheCode()
    {
        // The custom arguments come in as one string and are split at the space, so "-foo bar"
        // ends as two entries of the vector.
        var arguments = SpawnArguments.Build(Request("-foo bar"), _plain);

        Assert.Equal(
            ["-orvMasterIp", "10.0.0.1", "-orvMasterPort", "5000", "-orvSpawnId", "4", "-orvAssignedPort", "1500",
                "-orvMachineIp", "127.0.0.1", "-orvSpawnCode", "a1b2c3", "-foo", "bar"],
            arguments.Vector);
        // The text starts with a space and shows eight asterisks where the vector holds the real
        // code a1b2c3.
        Assert.Equal(
            " -orvMasterIp 10.0.0.1 -orvMasterPort 5000 -orvSpawnId 4 -orvAssignedPort 1500 -orvMachineIp 127.0.0.1 "
                + "-orvSpawnCode \"********\" -foo bar",
            arguments.Text);
    }

    [Fact]
    public void BatchModeWebGlSceneAndDestroyUiTakeTheirPlaces()
    {
        var values = _plain with { BatchMode = true, AddWebGlFlag = true, DestroyUi = true };
        var properties = new Dictionary<string, string> { [OrvDictKeys.SceneName] = "Hex Arena" };

        var vector = SpawnArguments.Build(Request(properties: properties), values).Vector;

        // The scene name stays one entry despite its space. Without custom arguments the spawn
        // code comes last, so the first six and last three entries pin both ends.
        Assert.Equal(["-batchmode", "-nographics", "-orvWebgl", "-orvLoadScene", "Hex Arena", "-orvMasterIp"], vector.Take(6));
        Assert.Equal(["-orvDestroyUi", "-orvSpawnCode", "a1b2c3"], vector.TakeLast(3));
    }

    [Theory]
    [InlineData("Game", null)]
    [InlineData("Hex Arena", null)]
    [InlineData("-orvStartMaster", "The scene name must not start with '-'")]
    public void AClientsSceneNameThatReadsAsAnOptionIsRefused(string scene, string? refusal)
    {
        var request = Request(properties: new Dictionary<string, string> { [OrvDictKeys.SceneName] = scene });

        Assert.Equal(refusal, SpawnArguments.FindUnsafeValue(request));
    }

    [Theory]
    [InlineData("", "/opt/hex/HexKnockout", "/opt/hex/HexKnockout.dll", "/opt/hex/HexKnockout", null)]
    [InlineData("", "/usr/share/dotnet/dotnet", "/opt/hex/HexKnockout.dll", "/usr/share/dotnet/dotnet", "/opt/hex/HexKnockout.dll")]
    [InlineData("/srv/game/HexServer", "/usr/share/dotnet/dotnet", "/opt/hex/HexKnockout.dll", "/srv/game/HexServer", null)]
    [InlineData("/srv/game/Hex.dll", "/opt/hex/HexKnockout", "/opt/hex/HexKnockout.dll", "dotnet", "/srv/game/Hex.dll")]
    [InlineData("", "/opt/hex/HexKnockout", "missing", "/opt/hex/HexKnockout", null)]
    public void TheLaunchTargetDefaultsToThisProgramAsItRuns(
        string configured, string processPath, string firstArgument, string fileName, string? assembly)
    {
        // The predicate is false for "missing" alone, so the last row yields no assembly. When the
        // process path is the dotnet host, the first argument becomes the assembly; a configured
        // .dll is run through "dotnet" in the same way.
        var target = LaunchTarget.Resolve(configured, processPath, firstArgument, path => path != "missing");

        Assert.Equal(new LaunchTarget(fileName, assembly), target);
    }
}
