/*
 * Checks how OrvArgs turns a process's argument array into typed properties. Each test builds its
 * own OrvArgs through Parse, then reads either the named properties or, in the table-driven tests,
 * a property looked up by name through reflection. Three outcomes are kept apart: an absent option
 * leaves the default and reports nothing, a well-formed one sets its property, and a malformed one
 * leaves the default and adds a line to Problems. The last tests call the lookup methods directly
 * with an option that has no property here.
 */
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Tests.Server;

public sealed class OrvArgsTests
{
    /// <summary>
    /// The first element stands where the operating system puts the program's path, so the options
    /// under test start at index 1 as they do in a real launch.
    /// </summary>
    private static OrvArgs Parse(params string[] options) => new(["/opt/hex/HexKnockout", .. options]);

    /// <summary>
    /// Reflection lets one theory cover properties of different types. A misspelt name makes
    /// GetProperty return null, so the test fails with a NullReferenceException and not with a
    /// failed comparison.
    /// </summary>
    private static object? Property(OrvArgs args, string name) =>
        typeof(OrvArgs).GetProperty(name)!.GetValue(args);

    [Fact]
    public void NoOptionsGiveTheDefaults()
    {
        var args = Parse();

        // The tuple compares all five numbers at once. The -1 entries mark a value that was not
        // given, while the port falls back to 5000 and the process limit to 0.
        Assert.Equal(
            (5000, -1, -1, -1, 0),
            (args.MasterPort, args.SpawnId, args.AssignedPort, args.LobbyId, args.MaxProcesses));
        Assert.All(
            new[] { args.MasterIp, args.MachineIp, args.SpawnCode, args.ExecutablePath, args.LoadScene, args.DbConnectionString },
            Assert.Null);
        Assert.All(
            new[] { args.StartMaster, args.DestroyUi, args.DontSpawnInBatchmode, args.WebGl },
            Assert.False);
        // Leaving an option out is not a malformed use of it, so nothing may be reported.
        Assert.Empty(args.Problems);
    }

    /// <summary>
    /// Each row gives the options, the property to read and its expected value. In the row with
    /// -orvMasterIp followed by -orvStartMaster, one argument does two jobs: it is the text of
    /// MasterIp and it also switches StartMaster on, because reading a value does not use the
    /// argument up.
    /// </summary>
    [Theory]
    [InlineData(new[] { "-orvMasterPort", "7000", "-orvStartMaster" }, "MasterPort", 7000)]
    [InlineData(new[] { "-orvMasterPort", "7000", "-orvStartMaster" }, "StartMaster", true)]
    [InlineData(new[] { "-orvMasterIp", "10.0.0.7" }, "MasterIp", "10.0.0.7")]
    [InlineData(new[] { "-orvMachineIp", "203.0.113.5" }, "MachineIp", "203.0.113.5")]
    [InlineData(new[] { "-orvDestroyUi" }, "DestroyUi", true)]
    [InlineData(new[] { "-orvSpawnId", "12" }, "SpawnId", 12)]
    [InlineData(new[] { "-orvAssignedPort", "1501" }, "AssignedPort", 1501)]
    [InlineData(new[] { "-orvSpawnCode", "a1b2c3" }, "SpawnCode", "a1b2c3")]
    [InlineData(new[] { "-orvExe", "/opt/hex/HexKnockout" }, "ExecutablePath", "/opt/hex/HexKnockout")]
    [InlineData(new[] { "-orvDontSpawnInBatchmode" }, "DontSpawnInBatchmode", true)]
    [InlineData(new[] { "-orvMaxProcesses", "4" }, "MaxProcesses", 4)]
    [InlineData(new[] { "-orvLoadScene", "Game" }, "LoadScene", "Game")]
    [InlineData(new[] { "-orvDbConnectionString", "auth.db" }, "DbConnectionString", "auth.db")]
    [InlineData(new[] { "-orvLobbyId", "3" }, "LobbyId", 3)]
    [InlineData(new[] { "-orvWebgl" }, "WebGl", true)]
    [InlineData(new[] { "-orvSpawnId", "-7" }, "SpawnId", -7)]
    // Names match exactly and only as whole arguments.
    [InlineData(new[] { "-orvstartmaster" }, "StartMaster", false)]
    [InlineData(new[] { "-ORVSTARTMASTER" }, "StartMaster", false)]
    [InlineData(new[] { "-orvStartMaster=1" }, "StartMaster", false)]
    [InlineData(new[] { "-orvMasterPort=7000" }, "MasterPort", 5000)]
    [InlineData(new[] { "-orvMaster", "7000" }, "MasterPort", 5000)]
    [InlineData(new[] { "-orvWebGl" }, "WebGl", false)]
    // The value is whatever follows, an option name included, and the first occurrence wins.
    [InlineData(new[] { "-orvMasterIp", "-orvStartMaster" }, "MasterIp", "-orvStartMaster")]
    [InlineData(new[] { "-orvMasterIp", "-orvStartMaster" }, "StartMaster", true)]
    [InlineData(new[] { "-orvSpawnId", "3", "-orvSpawnId", "4" }, "SpawnId", 3)]
    [InlineData(new[] { "-orvLoadScene", "A", "-orvLoadScene" }, "LoadScene", "A")]
    [InlineData(new[] { "stray", "-orvMaxProcesses", "2", "--server" }, "MaxProcesses", 2)]
    public void OptionsAreReadIntoTheirProperties(string[] options, string property, object expected)
    {
        var args = Parse(options);

        Assert.Equal(expected, Property(args, property));
        // Stray arguments and misspelt names are ignored silently, and a repeated option is not
        // looked at after its first occurrence, even when the later one lacks a value.
        Assert.Empty(args.Problems);
    }

    /// <summary>
    /// Two kinds of mistake have their own message: nothing after the option, and text that does
    /// not parse as an int. 99999999999 counts as the second kind because it is above the int
    /// maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData(new[] { "-orvMasterPort" }, "MasterPort", 5000, "Launch option -orvMasterPort needs a value after it.")]
    [InlineData(new[] { "-orvMasterPort", "abc" }, "MasterPort", 5000, "Launch option -orvMasterPort needs a whole number, not \"abc\".")]
    [InlineData(new[] { "-orvSpawnId", "99999999999" }, "SpawnId", -1, "Launch option -orvSpawnId needs a whole number, not \"99999999999\".")]
    [InlineData(new[] { "-orvAssignedPort", "15.5" }, "AssignedPort", -1, "Launch option -orvAssignedPort needs a whole number, not \"15.5\".")]
    [InlineData(new[] { "-orvLobbyId", "-orvStartMaster" }, "LobbyId", -1, "Launch option -orvLobbyId needs a whole number, not \"-orvStartMaster\".")]
    [InlineData(new[] { "-orvStartMaster", "-orvSpawnCode" }, "SpawnCode", null, "Launch option -orvSpawnCode needs a value after it.")]
    public void MalformedOptionsKeepTheirDefaultAndAreReported(string[] options, string property, object? fallback, string problem)
    {
        var args = Parse(options);

        Assert.Equal(fallback, Property(args, property));
        // Compares the whole list, so a second or differently worded report also fails the test.
        Assert.Equal([problem], args.Problems);
    }

    [Fact]
    public void EveryMalformedOptionIsReported()
    {
        // A good option sits between two bad ones, which shows that the first problem does not
        // stop the parsing. The expected list has the bad port first and the missing process count
        // second.
        var args = Parse("-orvMasterPort", "x", "-orvMachineIp", "h", "-orvMaxProcesses");

        Assert.Equal(
            ["Launch option -orvMasterPort needs a whole number, not \"x\".", "Launch option -orvMaxProcesses needs a value after it."],
            args.Problems);
    }

    /// <summary>
    /// Both lookups run on the same options, which is why each row has two results. With "v" the
    /// text lookup succeeds while the int lookup falls back to 9; an option in last place has no
    /// value, so both fall back.
    /// </summary>
    [Theory]
    [InlineData(new[] { "-orvExtra", "v" }, "v", 9)]
    [InlineData(new[] { "-orvExtra", "17" }, "17", 17)]
    [InlineData(new[] { "-orvExtra" }, "fallback", 9)]
    [InlineData(new[] { "v", "-orvExtra" }, "fallback", 9)]
    [InlineData(new string[0], "fallback", 9)]
    public void ExtractValueFallsBackToTheDefault(string[] options, string value, int intValue)
    {
        var args = Parse(options);

        Assert.Equal(value, args.ExtractValue("-orvExtra", "fallback"));
        Assert.Equal(intValue, args.ExtractValueInt("-orvExtra", 9));
    }

    [Fact]
    public void StartSpawnerIsOnlyTestedForPresence()
    {
        var args = Parse("-orvStartSpawner");

        Assert.True(args.IsProvided(args.Names.StartSpawner));
        // The second OrvArgs has no options, so the name is not found there. This guards against
        // IsProvided answering true for any known name.
        Assert.False(Parse().IsProvided(args.Names.StartSpawner));
    }
}
