/*
 * Tests where a master's permission key comes from and how other processes on the machine find it.
 * A master with no configured key makes one and writes it to a key file in its database folder; a
 * configured key suppresses the file and also wins when a process looks for the key to present.
 * Settings reach the code through the static OrvSettings.Configuration, so a test calls Configure
 * before it starts a master or calls Find. Dispose puts the earlier configuration back, and key
 * files live in a temporary folder.
 */
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.Modules.Auth;
using HexKnockout.Framework.Tests.Server.Host;
using Microsoft.Extensions.Configuration;

namespace HexKnockout.Framework.Tests.Server.Security;

public sealed class PermissionKeyTests : HostTest
{
    /// <summary>
    /// Captured by the field initializer, before a test body can replace the static configuration
    /// that Dispose must restore.
    /// </summary>
    private readonly IConfiguration _configuration = OrvSettings.Configuration;
    private readonly TempFolder _folder = new();

    public override void Dispose()
    {
        OrvSettings.Configuration = _configuration;
        _folder.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AMasterGivenNoKeyMakesOneThatOnlyItsUserCanReadAndThatAProcessOfTheSameMachinePresents()
    {
        Configure(("QuillFactory:DatabaseFolder", _folder.Path));
        var master = MakeHost<MasterServerBehaviour>();

        master.StartServer();
        var client = Connect(master.Port);
        ServerPermissionKey.PresentOn(client);
        // The key travels as a message, so frames must run before the peer's permission level can
        // change.
        Frames(3);

        var entry = Assert.Single(master.Permissions);
        var file = _folder.File(PermissionKeyFile.FileName);
        Assert.Equal(entry.Key, File.ReadAllText(file));
        // Exact equality also proves that no group, other or execute bit is set.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.True(entry.Key.Length >= 40, entry.Key);
        Assert.Equal(1, master.ConnectedPeers.Values.Single().GetExtension<PeerSecurityExtension>()!.PermissionLevel);
        // The key is a secret, so it must not reach the log at any level.
        Assert.DoesNotContain(Log.Lines, line => line.Text.Contains(entry.Key, StringComparison.Ordinal));
    }

    [Fact]
    public void AMasterWithAConfiguredKeyMakesNone()
    {
        Configure(
            ("QuillFactory:DatabaseFolder", _folder.Path),
            ("MasterServerBehaviour:Permissions:0:Key", "configured"),
            ("MasterServerBehaviour:Permissions:0:PermissionLevel", "1"));
        var master = MakeHost<MasterServerBehaviour>();

        master.StartServer();

        Assert.Equal("configured", Assert.Single(master.Permissions).Key);
        Assert.False(File.Exists(_folder.File(PermissionKeyFile.FileName)));
    }

    [Fact]
    public void AMasterThatCannotHaveItsPortLeavesTheRunningMastersKeyFileAlone()
    {
        PermissionKeyFile.Write(_folder.Path, "running");
        var running = new InMemoryServerSocket();
        running.Listen(Port);
        Configure(("QuillFactory:DatabaseFolder", _folder.Path));
        var master = MakeHost<MasterServerBehaviour>();

        // The in-memory port's refusal, where a real socket raises PortInUseException.
        Assert.Throws<InvalidOperationException>(() => master.StartServer(Port));
        running.Stop();

        Assert.Equal("running", File.ReadAllText(_folder.File(PermissionKeyFile.FileName)));
        Assert.Empty(master.Permissions);
    }

    [Fact]
    public void ARestartReplacesTheFileWithItsNewKey()
    {
        PermissionKeyFile.Write(_folder.Path, "old");

        PermissionKeyFile.Write(_folder.Path, "new");

        Assert.Equal("new", PermissionKeyFile.TryRead(_folder.Path));
        // Comparing the whole folder listing also shows that writing leaves no temporary file
        // behind.
        Assert.Equal([PermissionKeyFile.FileName], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(null, null, null)]
    [InlineData(null, "from-file", "from-file")]
    [InlineData("configured", "from-file", "configured")]
    [InlineData("configured", null, "configured")]
    public void AConfiguredKeyWinsOverTheMastersFile(string? configured, string? inFile, string? presented)
    {
        if (inFile != null)
            PermissionKeyFile.Write(_folder.Path, inFile);
        // The folder is set in every case, so with neither source present Find searches the empty
        // test folder and returns null.
        var settings = new List<(string, string)> { ("ServerPermissionKey:KeyFileFolder", _folder.Path) };
        if (configured != null)
            settings.Add(("ServerPermissionKey:Key", configured));
        Configure([.. settings]);

        Assert.Equal(presented, ServerPermissionKey.Find());
    }

    /// <summary>
    /// Replaces the whole configuration: settings not passed here are absent, which is how a test
    /// gets a master without a key.
    /// </summary>
    private static void Configure(params (string Key, string Value)[] settings) =>
        OrvSettings.Configuration = new ConfigurationBuilder()
            .AddInMemoryCollection(settings.Select(s => new KeyValuePair<string, string?>(s.Key, s.Value)))
            .Build();
}
