/*
 * Covers what MasterServerBehaviour adds to a plain host: port, log level and permissions from
 * configuration, the launch options for port and automatic start, and the rule of one master per
 * process. Configuration and launch options are process-wide, so each test sets them before
 * MakeHost creates the master, and Dispose puts the previous configuration back. Results are read
 * from the master itself, from its log lines and by connecting to the port it should listen on.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using Microsoft.Extensions.Configuration;

namespace HexKnockout.Framework.Tests.Server.Host;

public sealed class MasterServerTests : HostTest
{
    /// <summary>
    /// Read by a field initialiser, so it holds the configuration from before the constructor's
    /// Configure() replaces it.
    /// </summary>
    private readonly IConfiguration _configuration = OrvSettings.Configuration;

    // A master given no key would write one into the test's folder; the key file has tests of its own.
    private static readonly (string Key, string Value) _noKeyFile = ("MasterServerBehaviour:MakePermissionKeyWhenNoneIsConfigured", "false");

    public MasterServerTests() => Configure();

    public override void Dispose()
    {
        OrvSettings.Configuration = _configuration;
        base.Dispose();
    }

    /// <summary>
    /// Replaces the whole configuration instead of adding to it, so settings from an earlier call
    /// are gone. The setting that prevents a key file is appended each time, and callers need not
    /// repeat it.
    /// </summary>
    private static void Configure(params (string Key, string Value)[] settings) =>
        OrvSettings.Configuration = new ConfigurationBuilder()
            .AddInMemoryCollection(settings.Append(_noKeyFile).Select(s => new KeyValuePair<string, string?>(s.Key, s.Value)))
            .Build();

    /// <summary>
    /// Keeps the master's own lines in logging order as "Level: text", so that a test can compare
    /// the whole sequence.
    /// </summary>
    private List<string> MasterLines() =>
        Log.Lines.Where(l => l.Logger == nameof(MasterServerBehaviour)).Select(l => $"{l.Level}: {l.Text}").ToList();

    [Fact]
    public void TheMasterPortOptionWinsOverDefaultAndConfiguration()
    {
        // Two ports compete with the master's default: 6001 from configuration and 5050 from the
        // launch options. Connecting to 5050 proves that the listener uses it too, not just the
        // Port property.
        Configure(("MasterServerBehaviour:Port", "6001"));
        UseArgs("-orvMasterPort", "5050");
        var master = MakeHost<MasterServerBehaviour>();

        master.StartServer();

        Assert.Equal(5050, master.Port);
        Connect(5050);
        Assert.Contains("Info: Started on port: 5050", MasterLines());
    }

    [Fact]
    public void ConfigurationSetsPortLogLevelAndPermissions()
    {
        Configure(
            ("MasterServerBehaviour:Port", "6001"),
            ("MasterServerBehaviour:LogLevel", "Debug"),
            ("MasterServerBehaviour:Permissions:0:Key", "secret-key"),
            ("MasterServerBehaviour:Permissions:0:PermissionLevel", "3"));
        var master = MakeHost<MasterServerBehaviour>();
        // ModuleA can be initialised and NeedsMissingModule cannot, which yields both summary
        // lines, failures first. The master still starts.
        master.GameObject.AddComponent<ModuleA>();
        master.GameObject.AddComponent<NeedsMissingModule>();

        master.StartServer();

        var entry = Assert.Single(master.Permissions);
        Assert.Equal(("secret-key", 3), (entry.Key, entry.PermissionLevel));
        Assert.Equal(
            [
                "Debug: Starting on port: 6001...",
                "Info: Started on port: 6001",
                "Warn: Some of the Master Server modules failed to initialize: \nNeedsMissingModule",
                "Warn: Successfully initialized modules: \nModuleA",
            ],
            MasterLines());
        // The permission key may not appear in any logger's lines, so this searches the whole log
        // and not just the master's.
        Assert.DoesNotContain(Log.Lines, l => l.Text.Contains("secret-key", StringComparison.Ordinal));
    }

    [Fact]
    public void TheStartOptionStartsTheMasterAFrameAfterItsStart()
    {
        UseArgs("-orvStartMaster");
        var started = new List<MasterServerBehaviour>();
        MasterServerBehaviour.MasterStarted += started.Add;
        try
        {
            var master = MakeHost<MasterServerBehaviour>();
            // The master is not yet running after the first frame and is running after the second,
            // which leaves other objects a frame for their own start.
            Frames(1);
            Assert.False(master.IsRunning);

            Frames(1);

            Assert.True(master.IsRunning);
            Assert.True(MasterServerBehaviour.IsMasterRunning);
            Assert.Equal([master], started);
        }
        finally
        {
            // The event is static and would keep calling this list in later tests. Removing works
            // although started.Add is written anew, because delegates with the same target and
            // method are equal.
            MasterServerBehaviour.MasterStarted -= started.Add;
        }
    }

    [Fact]
    public void WithoutTheStartOptionTheMasterWaitsToBeStarted()
    {
        var master = MakeHost<MasterServerBehaviour>();

        Frames(3);

        Assert.False(master.IsRunning);
        Assert.False(MasterServerBehaviour.IsMasterRunning);
    }

    [Fact]
    public void StartingTwiceKeepsTheFirstStartAndLogsNothing()
    {
        var master = MakeHost<MasterServerBehaviour>();
        master.StartServer(6002);
        // Counted after the first start, so any line written by the second call would show up as a
        // difference.
        var lines = MasterLines().Count;

        master.StartServer(6003);

        Assert.Equal(lines, MasterLines().Count);
        Connect(6002);
        Assert.Null(InMemoryNetworkProbe(6003));
    }

    [Fact]
    public void ASecondMasterDestroysItselfAndTheFirstSurvivesSceneChanges()
    {
        var parent = new GameObject("Scene root");
        var first = MakeHost<MasterServerBehaviour>();
        var secondObject = new GameObject("Another server");
        secondObject.Transform.SetParent(parent.Transform);

        // The second master is already destroyed when AddComponent returns, while Instance still
        // points to the first.
        var second = secondObject.AddComponent<MasterServerBehaviour>();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, MasterServerBehaviour.Instance);
        Assert.Null(first.Transform.Parent);

        SceneManager.Register(1, "Next", () => { });
        // Loading the scene destroys the ordinary root object, which proves that the old scene was
        // cleared and that the first master outlived it.
        SceneManager.LoadScene(1);
        Frames(1);
        Assert.False(first.IsDestroyed);
        Assert.True(parent.IsDestroyed);
    }

    /// <summary>A client that tries <paramref name="port"/>; null when nothing listens there.</summary>
    private static IClientSocket? InMemoryNetworkProbe(int port)
    {
        // Unlike Connect(), makes no assertion, so a port without a listener gives null instead of
        // a failed test.
        var client = new InMemoryClientSocket();
        client.Connect("127.0.0.1", port);
        Frames(2);
        return client.IsConnected ? client : null;
    }
}
