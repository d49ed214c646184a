using System.Numerics;
using BenchmarkDotNet.Attributes;
using HexKnockout.Engine.Networking;
using HexKnockout.Engine.Physics;

namespace HexKnockout.Engine.Benchmarks.Networking;

/// <summary>
/// A game server's networking for one match of ten moving players: each frame it takes their
/// poses, checks them, moves its puppets, relays the poses at 20 Hz and once a second sends the
/// round controller's state and a call to every player. One operation is one frame of 1/60 s.
/// With <see cref="WithPhysics"/> the players are puppet bodies on a field of 300 hex tiles, so
/// the frame holds the server's physics too.
/// </summary>
[MemoryDiagnoser]
public class MatchServerBenchmark
{
    private const int CLIENTS = 10;
    private const int FRAMES = 60;
    private const float FRAME = 1f / 60f;

    private readonly List<SyntheticClient> _clients = new();
    private double _clock;

    [Params(false, true)]
    public bool WithPhysics { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        EngineLog.Handler = (level, message) =>
        {
            if (level != EngineLogLevel.Info)
                throw new InvalidOperationException(message);
        };
        var network = new InMemoryNetwork { Latency = 0.04f };
        MatchController.Build();
        var server = new GameObject("Server").AddComponent<NetworkManager>();
        server.RegisterTemplate(MatchPlayer.Template, () => MatchPlayer.Build(WithPhysics));
        if (WithPhysics)
            BuildField();
        server.Network = network;
        server.NetworkPort = 0;
        server.MaxConnections = CLIENTS;
        server.PlayerTemplate = MatchPlayer.Template;
        for (var i = 0; i < CLIENTS; i++)
        {
            var radius = 2f + i;
            server.RegisterStartPosition(new GameObject("Start") { Transform = { Position = new Vector3(radius, 1.04f, 0f) } }.Transform);
        }

        server.StartServer();
        for (var i = 0; i < CLIENTS; i++)
            _clients.Add(new SyntheticClient(network, server.NetworkPort, i));
        while (_clients.Any(c => c.PlayerId == 0))
            Frame();
        for (var i = 0; i < 300; i++)
            Frame();
    }

    private static void BuildField()
    {
        var field = new GameObject("HexAreas");
        for (var column = -10; column < 10; column++)
        {
            for (var row = -8; row < 7; row++)
            {
                var tile = new GameObject("hex") { Tag = "Hex" };
                tile.Transform.SetParent(field.Transform, false);
                tile.Transform.LocalPosition = new Vector3(1.5f * column, 0f, (1.732f * row) + ((column & 1) * 0.866f));
                var collider = tile.AddComponent<HexPrismCollider>();
                collider.Radius = 1f;
                collider.Height = 0.5f;
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Reset();
        EngineLog.ResetHandler();
    }

    [Benchmark(OperationsPerInvoke = FRAMES)]
    public void ServerFrame()
    {
        for (var i = 0; i < FRAMES; i++)
            Frame();
    }

    private void Frame()
    {
        _clock += FRAME;
        foreach (var client in _clients)
            client.Frame(_clock);
        EngineLoop.Step(FRAME);
    }
}
