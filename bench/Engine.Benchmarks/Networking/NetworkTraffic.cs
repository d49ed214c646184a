using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using HexKnockout.Engine.Networking;

namespace HexKnockout.Engine.Benchmarks.Networking;

/// <summary>
/// One server and ten clients on the in-memory network, every player walking at full speed on
/// its own circle, for 60 s of simulated time at 60 frames a second: the bytes per second each
/// client receives and sends, as the layer hands them to the transport (the transport's own
/// headers are not counted; the packets per second are printed so they can be added).
/// </summary>
public static class NetworkTraffic
{
    private const int CLIENTS = 10;
    private const float FRAME = 1f / 60f;
    private const float SECONDS = 60f;
    private const float SPEED = 2.5f;

    // LiteNetLib's header on a sequenced or reliable packet (4 bytes) plus UDP and IPv4 (28).
    private const int PACKET_OVERHEAD = 32;

    public static void Run()
    {
        EngineLoop.Reset();
        EngineLog.Handler = (level, message) =>
        {
            if (level != EngineLogLevel.Info)
                Console.Error.WriteLine($"{level}: {message}");
        };
        var network = new InMemoryNetwork { Latency = 0.04f };
        MatchController.Build();
        var server = Manager("Server", network);
        server.NetworkPort = 0;
        server.MaxConnections = CLIENTS;
        server.PlayerTemplate = MatchPlayer.Template;
        for (var i = 0; i < CLIENTS; i++)
            server.RegisterStartPosition(new GameObject("Start " + i) { Transform = { Position = OnCircle(i, 0f) } }.Transform);
        server.StartServer();
        var clients = new List<NetworkManager>();
        for (var i = 0; i < CLIENTS; i++)
        {
            MatchController.Build();
            var client = Manager("Client " + i, network);
            client.NetworkPort = server.NetworkPort;
            client.StartClient();
            clients.Add(client);

            // Clients joining a frame apart send their poses in different frames, as real ones do.
            EngineLoop.Step(FRAME);
        }

        while (server.PlayerCount < CLIENTS || clients.Any(c => LocalPlayer(c) == null))
            EngineLoop.Step(FRAME);
        // Each player walks the circle of the start position it was given.
        var circles = clients.Select(c => Enumerable.Range(0, CLIENTS).MinBy(i => Vector3.Distance(OnCircle(i, 0f), LocalPlayer(c)!.Transform.Position))).ToArray();
        for (var i = 0; i < CLIENTS; i++)
            LocalPlayer(clients[i])!.SetNameAndSkin(i, "Player " + i);
        EngineLoop.Step(FRAME, 60);

        var connections = server.Connections.ToList();
        var down = connections.Select(c => c.BytesSent).ToArray();
        var up = connections.Select(c => c.BytesReceived).ToArray();
        var packetsDown = connections.Select(c => c.PacketsSent).ToArray();
        var packetsUp = clients.Select(c => c.ClientConnection!.PacketsSent).ToArray();
        var frames = (int)(SECONDS / FRAME);
        var clock = Stopwatch.StartNew();
        for (var frame = 0; frame < frames; frame++)
        {
            for (var i = 0; i < CLIENTS; i++)
            {
                // Players set off a frame apart, so their poses do not all leave in the same frames.
                var t = Math.Max(0, frame - i) * FRAME;
                var player = LocalPlayer(clients[i])!;
                player.Transform.Position = OnCircle(circles[i], t);
                player.GetComponent<NetworkTransform>()!.Facing!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -(SPEED / Radius(circles[i]) * t));
            }

            EngineLoop.Step(FRAME);
        }

        var elapsed = clock.Elapsed;
        var downRates = connections.Select((c, i) => (c.BytesSent - down[i]) / SECONDS).ToArray();
        var upRates = connections.Select((c, i) => (c.BytesReceived - up[i]) / SECONDS).ToArray();
        var downPackets = connections.Select((c, i) => (c.PacketsSent - packetsDown[i]) / SECONDS).Average();
        var upPackets = clients.Select((c, i) => (c.ClientConnection!.PacketsSent - packetsUp[i]) / SECONDS).Average();
        var refused = Enumerable.Range(0, CLIENTS).Sum(i => server.Connections.ElementAt(i).PlayerIdentity!.GetComponent<NetworkTransform>()!.RefusedPoses);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{CLIENTS} clients, {SECONDS} s simulated in {elapsed.TotalSeconds:F1} s of wall time (server and clients in one process)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"down per client: mean {downRates.Average():F0} B/s, max {downRates.Max():F0} B/s, {downPackets:F1} packets/s, with transport and UDP/IPv4 headers about {downRates.Average() + (downPackets * PACKET_OVERHEAD):F0} B/s"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"up per client:   mean {upRates.Average():F0} B/s, max {upRates.Max():F0} B/s, {upPackets:F1} packets/s, with transport and UDP/IPv4 headers about {upRates.Average() + (upPackets * PACKET_OVERHEAD):F0} B/s"));
        Console.WriteLine($"poses refused by the server: {refused}");
        EngineLoop.Reset();
    }

    private static float Radius(int circle) => 2f + circle;

    /// <summary>Where the player of circle <paramref name="circle"/> is after <paramref name="t"/> seconds at full speed.</summary>
    private static Vector3 OnCircle(int circle, float t)
    {
        var angle = (SPEED / Radius(circle) * t) + circle;
        return new Vector3(MathF.Cos(angle) * Radius(circle), 1.05f, MathF.Sin(angle) * Radius(circle));
    }

    private static NetworkManager Manager(string name, InMemoryNetwork network)
    {
        var manager = new GameObject(name).AddComponent<NetworkManager>();
        manager.Network = network;
        manager.RegisterTemplate(MatchPlayer.Template, () => MatchPlayer.Build(withBody: false));
        return manager;
    }

    private static MatchPlayer? LocalPlayer(NetworkManager client)
    {
        foreach (var player in GameObject.FindGameObjectsWithTag("Player"))
        {
            if (player.GetComponent<MatchPlayer>() is { IsLocalPlayer: true } match && match.Identity!.Manager == client)
                return match;
        }

        return null;
    }
}
