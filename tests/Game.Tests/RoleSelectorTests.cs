/*
 * Checks which Role the launch options select and which error malformed options give. Select puts
 * a program path in front of the options and hands them to RoleSelector, which returns a
 * RoleSelection with either a role or an error.
 */
using HexKnockout.Framework.Server;

namespace HexKnockout.Game.Tests;

public sealed class RoleSelectorTests
{
    private static RoleSelection Select(params string[] options) =>
        RoleSelector.Select(new OrvArgs(["/opt/hex/HexKnockout", .. options]));

    /// <summary>
    /// Where options compete, a spawn code wins over --server, and -orvStartMaster wins over
    /// --headless. Starting both master and spawner gives AllInOneServer, the same as --server.
    /// Names must match exactly: -orvstartmaster and -server are not recognised and leave the
    /// default, GameClient.
    /// </summary>
    [Theory]
    [InlineData(new string[0], Role.GameClient)]
    [InlineData(new[] { "-batchmode", "-nographics" }, Role.GameClient)]
    [InlineData(new[] { "-orvStartMaster" }, Role.MasterServer)]
    [InlineData(new[] { "-orvStartMaster", "-orvMasterPort", "5001" }, Role.MasterServer)]
    [InlineData(new[] { "-orvStartSpawner", "-orvMasterIp", "10.0.0.2" }, Role.Spawner)]
    [InlineData(new[] { "-orvStartMaster", "-orvStartSpawner" }, Role.AllInOneServer)]
    [InlineData(new[] { "--server" }, Role.AllInOneServer)]
    [InlineData(new[] { "-orvMasterIp", "10.0.0.2", "-orvSpawnId", "0", "-orvAssignedPort", "1500", "-orvSpawnCode", "3fa9c1" }, Role.GameServer)]
    [InlineData(new[] { "-orvSpawnCode", "3fa9c1", "--server" }, Role.GameServer)]
    [InlineData(new[] { "--headless", "--autoplay" }, Role.HeadlessClient)]
    [InlineData(new[] { "-orvStartMaster", "--headless" }, Role.MasterServer)]
    [InlineData(new[] { "-orvstartmaster" }, Role.GameClient)]
    [InlineData(new[] { "-server" }, Role.GameClient)]
    public void LaunchOptionsPickTheRole(string[] options, Role role)
    {
        // Comparing the whole selection also checks that the error is null.
        Assert.Equal(new RoleSelection(role, null), Select(options));
    }

    /// <summary>
    /// A bad value refuses the launch even when another option has clearly named a role. The value
    /// 15OO ends in two letters O, so it is not a number. One error is returned, not a list.
    /// </summary>
    [Theory]
    [InlineData(new[] { "-orvStartMaster", "-orvMasterPort" }, "Launch option -orvMasterPort needs a value after it.")]
    [InlineData(new[] { "-orvStartMaster", "-orvMasterPort", "five" }, "Launch option -orvMasterPort needs a whole number, not \"five\".")]
    [InlineData(new[] { "-orvSpawnCode", "3fa9c1", "-orvAssignedPort", "15OO" }, "Launch option -orvAssignedPort needs a whole number, not \"15OO\".")]
    [InlineData(new[] { "-orvSpawnCode" }, "Launch option -orvSpawnCode needs a value after it.")]
    [InlineData(new[] { "-orvMaxProcesses", "x", "-orvLobbyId" }, "Launch option -orvMaxProcesses needs a whole number, not \"x\".")]
    public void MalformedOptionsRefuseEveryRole(string[] options, string error)
    {
        var selection = Select(options);

        Assert.False(selection.IsValid);
        Assert.Equal(error, selection.Error);
    }
}
