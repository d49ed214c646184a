using HexKnockout.Engine.Networking;
using HexKnockout.Engine.Physics;

namespace HexKnockout.Engine.Tests.Networking;

/// <summary>A server and clients on one in-memory network, all in the one engine world, stepped by hand.</summary>
internal sealed class NetFixture
{
    public const string PlayerTemplate = "Player";
    public const float Frame = 1f / 60f;

    public NetFixture(float latency = 0f)
    {
        Network = new InMemoryNetwork { Latency = latency };
    }

    public InMemoryNetwork Network { get; }

    public NetworkManager? Server { get; private set; }

    public List<NetworkManager> Clients { get; } = new();

    /// <summary>The player template: a character with a capsule, a puppet-ready body, a pawn and pose sync.</summary>
    public static GameObject BuildPlayer()
    {
        var player = new GameObject("Player") { Tag = "Player" };
        player.SetActive(false);
        player.AddComponent<NetworkIdentity>();
        var model = new GameObject("Model");
        model.Transform.SetParent(player.Transform, false);
        var collider = player.AddComponent<CapsuleCollider>();
        collider.Radius = 0.3f;
        collider.Height = 1.6f;
        var body = player.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        body.UseGravity = false;
        player.AddComponent<Pawn>();
        player.AddComponent<NetworkTransform>().Facing = model.Transform;
        return player;
    }

    public static NetworkManager Manager(string name)
    {
        var manager = new GameObject(name).AddComponent<NetworkManager>();
        manager.RegisterTemplate(PlayerTemplate, BuildPlayer);
        return manager;
    }

    public NetworkManager StartServer(int maxConnections = 10, bool withPlayers = true)
    {
        var server = Manager("Server manager");
        server.Network = Network;
        server.NetworkPort = 0;
        server.MaxConnections = maxConnections;
        server.PlayerTemplate = withPlayers ? PlayerTemplate : null;
        Assert.True(server.StartServer());
        Server = server;
        return server;
    }

    public NetworkManager StartClient()
    {
        var client = Manager($"Client manager {Clients.Count + 1}");
        client.Network = Network;
        client.NetworkPort = Server!.NetworkPort;
        client.StartClient();
        Clients.Add(client);
        return client;
    }

    public static void Steps(int frames) => EngineLoop.Step(Frame, frames);

    /// <summary>Steps until the condition holds, at most <paramref name="maxFrames"/> frames.</summary>
    public static void StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
            EngineLoop.Step(Frame);
        Assert.True(condition(), "the condition did not come true in time");
    }

    /// <summary>Every active pawn that the given manager holds, by net id.</summary>
    public static List<Pawn> PawnsOf(NetworkManager manager) =>
        GameObject.FindGameObjectsWithTag("Player")
            .Select(o => o.GetComponent<Pawn>()!)
            .Where(p => p.Identity?.Manager == manager)
            .OrderBy(p => p.NetId)
            .ToList();
}
