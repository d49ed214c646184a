/*
 * Checks when and in what order MasterServerController brings up a master server and then a
 * spawner, and which log lines go with it. Sockets live in memory and time passes only through
 * Seconds, so the delays cost no real waiting. The constructor replaces process-wide settings and
 * the log handler, and Dispose puts them back for the tests that follow.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.GameServer;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.GameServer;

public sealed class MasterServerControllerTests : FrameworkTest
{
    private const int Port = 5190;

    /// <summary>
    /// Field initialisers run before any constructor body, so this and the next field hold the
    /// values from before the test replaced them.
    /// </summary>
    private readonly Func<IServerSocket> _serverSockets = Orv.Advanced.ServerSocketFactory;
    private readonly OrvArgs _processArgs = Orv.Args;
    private readonly List<string> _lines = [];

    public MasterServerControllerTests()
    {
        Framework.Net.InMemoryNetwork.Reset();
        Orv.Advanced.ServerSocketFactory = () => new InMemoryServerSocket();
        Orv.Args = new OrvArgs(["HexKnockout"]);
        // Lines of all levels are kept, and the test compares the whole list, so an unexpected
        // extra line fails it too.
        EngineLog.Handler = (_, line) => _lines.Add(line);
    }

    public override void Dispose()
    {
        EngineLog.ResetHandler();
        Orv.Advanced.ServerSocketFactory = _serverSockets;
        Orv.Args = _processArgs;
        Framework.Net.InMemoryNetwork.Reset();
        base.Dispose();
    }

    [Fact]
    public void TheMasterStartsThreeSecondsInAndTheSpawnerTwoSecondsLaterWithTheMachinesValues()
    {
        // The test never activates the holders of master and spawner, so their start has to come
        // from the controller.
        var master = Inactive<MasterServerBehaviour>("Master");
        master.Port = Port;
        master.LookForModules = false;
        var spawner = Inactive<LocalSpawner>("Spawner");
        var controller = new GameObject("Controller").AddComponent<MasterServerController>();
        controller.masterServerBehaviour = master;
        controller.spawnerBehaviour = spawner;
        controller.processPatch = "/opt/hex/HexKnockout";
        controller.machineIP = "10.0.0.7";

        // The steps bracket each moment: 2.9 s is just before the master's start and 3.1 s just
        // after; 4.9 s and 5.2 s do the same for the spawner.
        Seconds(2.9f);
        Assert.False(master.IsRunning);
        Assert.Equal(["Master Server Çalıştırılıyor!.."], _lines);

        Seconds(0.2f);
        Assert.True(master.IsRunning);
        Assert.Equal(["Master Server Çalıştırılıyor!..", "Master Server BAŞARIYLA ÇALIŞTIRILDI!", "Spawner Başlatılıyor!.."], _lines);
        // Possible only now that the master is running, and needed before the spawner's turn
        // comes, because it registers over this connection.
        spawner.Connection.Connect("127.0.0.1", Port);

        Seconds(1.8f);
        Assert.False(spawner.IsSpawnerStarted);

        Seconds(0.3f);
        Assert.True(spawner.IsSpawnerStarted);
        Assert.Equal("Spawner BAŞARIYLA BAŞLATILDI!", _lines[^1]);
        Assert.Equal(("/opt/hex/HexKnockout", "10.0.0.7"), (spawner.DefaultExePath, spawner.DefaultMachineIp));
    }

    private static T Inactive<T>(string name)
        where T : Behaviour, new()
    {
        // The holder is switched off before the component is added, so the caller can set its
        // fields before it comes to life.
        var holder = new GameObject(name);
        holder.SetActive(false);
        return holder.AddComponent<T>();
    }

    /// <summary>
    /// Rounds because a float quotient such as 2.9 / 0.02 can fall just below 145, and a plain cast
    /// would then drop a frame.
    /// </summary>
    private static void Seconds(float seconds) => EngineLoop.Step(0.02f, (int)MathF.Round(seconds / 0.02f));

    /// <summary>A spawner that registers over a connection of its own instead of the process's.</summary>
    private sealed class LocalSpawner : SpawnerBehaviour
    {
        public InMemoryClientSocket Connection { get; } = new();

        public override IClientSocket GetConnection() => Connection;
    }
}
