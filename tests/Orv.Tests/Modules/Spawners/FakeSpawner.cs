using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Tests.Modules.Spawners;

/// <summary>A registered spawner that keeps the master's requests so a test decides when and how they are answered.</summary>
internal sealed class FakeSpawner
{
    private readonly SpawnersNetwork _net;

    public FakeSpawner(SpawnersNetwork net, InMemoryClientSocket socket, OrvSpawnersServer server, SpawnerController controller)
    {
        _net = net;
        Socket = socket;
        Server = server;
        Controller = controller;
        controller.SetSpawnRequestHandler((packet, message) => Requests.Add((packet, message)));
        controller.SetKillRequestHandler(Kills.Add);
    }

    public InMemoryClientSocket Socket { get; }

    public OrvSpawnersServer Server { get; }

    public SpawnerController Controller { get; }

    public int SpawnerId => Controller.SpawnerId;

    public List<(SpawnRequestPacket Packet, IIncommingMessage Message)> Requests { get; } = [];

    public List<int> Kills { get; } = [];

    /// <summary>Answers the spawn request of <paramref name="spawnId"/> as started and reports the process.</summary>
    public void Start(int spawnId)
    {
        var (_, message) = Requests.Single(request => request.Packet.SpawnId == spawnId);
        message.Respond(ResponseStatus.Success);
        Controller.NotifyProcessStarted(spawnId, 4000 + spawnId, " args");
        _net.Frames(2);
    }

    public void ReportKilled(int spawnId)
    {
        Controller.NotifyProcessKilled(spawnId);
        _net.Frames(2);
    }
}
