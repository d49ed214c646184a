/*
 * Checks how objects on a server appear, change and vanish on its clients, using the links that
 * NetFixture sets up. The usual path is to start a server, start clients, step until they are
 * connected or see their pawns, change something on the server, then step a little more so that
 * the change arrives. All managers share one World, so a client's copy is told apart by the
 * manager of its identity. Objects made from a template need a builder registered on both sides.
 */
using System.Numerics;
using HexKnockout.Engine.Networking;

namespace HexKnockout.Engine.Tests.Networking;

public sealed class SpawnTests : EngineTest
{
    /// <summary>
    /// Mostly the limits of each type, where a wrong width or sign would show. The casts keep the
    /// boxed type, since a plain 255 would be an int. Text covers characters of several bytes as
    /// well as the empty string.
    /// </summary>
    public static TheoryData<string, object?> Values => new()
    {
        { "bool", true },
        { "byte", (byte)255 },
        { "short", short.MinValue },
        { "int", -123456 },
        { "int", int.MaxValue },
        { "uint", uint.MaxValue },
        { "long", long.MinValue },
        { "float", -0.125f },
        { "double", 1e300 },
        { "string", "Oyuncu çığ ✓" },
        { "string", "" },
        { "Vector3", new Vector3(1.5f, -2f, 300f) },
        { "Quaternion", Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) },
        { "enum", Phase.score },
    };

    /// <summary>
    /// A value set before Spawn travels with the spawn and runs no hook; a value changed afterwards
    /// arrives as an update and runs the hook once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void SpawnStateCarriesEveryValueKindAndLaterChangesRunTheHook(string kind, object? value)
    {
        var net = new NetFixture();
        var server = net.StartServer(withPlayers: false);
        server.RegisterTemplate(Kinds.Template, Kinds.Build);
        var client = net.StartClient();
        client.RegisterTemplate(Kinds.Template, Kinds.Build);
        NetFixture.StepUntil(() => client.IsClientConnected);

        var original = server.Instantiate(Kinds.Template, Vector3.Zero, Quaternion.Identity).GetComponent<Kinds>()!;
        original.Set(kind, value);
        server.Spawn(original.GameObject);
        NetFixture.Steps(2);
        var copy = ClientCopy(client);
        Assert.Equal(value, copy.Get(kind));
        Assert.Empty(copy.Hooks);

        // The second value has to differ from the first, or there would be no change to send. Text
        // with characters in it becomes null; everything else takes what a fresh Kinds holds.
        var other = value is string { Length: > 0 } ? null : new Kinds().Get(kind);
        original.Set(kind, other);
        NetFixture.Steps(2);
        Assert.Equal(other, copy.Get(kind));
        Assert.Equal([$"{kind} {other ?? "null"}"], copy.Hooks);
    }

    [Fact]
    public void EachClientGetsItsPlayerAndSeesTheOthers()
    {
        var net = new NetFixture(latency: 0.03f);
        var server = net.StartServer();
        var a = net.StartClient();
        var b = net.StartClient();
        NetFixture.StepUntil(() => NetFixture.PawnsOf(a).Count == 2 && NetFixture.PawnsOf(b).Count == 2);

        Assert.True(a.IsClientConnected);
        Assert.Equal(2, server.PlayerCount);
        Assert.Single(NetFixture.PawnsOf(a), p => p.IsLocalPlayer);
        Assert.Single(NetFixture.PawnsOf(b), p => p.IsLocalPlayer);
        // Two different ids show that the clients were given different pawns, not one pawn that
        // both take for their own.
        Assert.NotEqual(
            NetFixture.PawnsOf(a).Single(p => p.IsLocalPlayer).NetId,
            NetFixture.PawnsOf(b).Single(p => p.IsLocalPlayer).NetId);
        Assert.All(NetFixture.PawnsOf(server), p => Assert.True(p.IsServer && !p.IsClient && !p.IsLocalPlayer && p.Owner != null));
    }

    [Fact]
    public void PlayersStartAtTheStartPositionsInTurn()
    {
        var net = new NetFixture();
        var server = net.StartServer();
        var points = new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0) };
        foreach (var point in points)
            server.RegisterStartPosition(new GameObject("Start") { Transform = { Position = point } }.Transform);
        // Waiting for each player before starting the next client fixes the order in which start
        // positions are handed out.
        for (var i = 0; i < 3; i++)
        {
            net.StartClient();
            NetFixture.StepUntil(() => server.PlayerCount == i + 1);
        }

        // Three players share two points, so the third wraps round to the first.
        Assert.Equal(
            [points[0], points[1], points[0]],
            NetFixture.PawnsOf(server).Select(p => p.Transform.Position));
        // PlayerCount rises on the server first; the third client needs further steps to receive
        // its pawn.
        NetFixture.Steps(2);
        Assert.Equal(points[0], NetFixture.PawnsOf(net.Clients[2]).Single(p => p.IsLocalPlayer).Transform.Position);
    }

    [Fact]
    public void ASceneObjectStaysInactiveOnTheClientUntilItsStateHasArrived()
    {
        var net = new NetFixture(latency: 0.05f);
        var serverScene = NetFixture.BuildScene(version: "1.4.2");
        net.StartServer();
        // Changed after the server started but before any client exists, so the client can only
        // learn of the 3 from the state sent when it joins.
        serverScene.userCount = 3;
        var clientScene = NetFixture.BuildScene();
        var client = net.StartClient();

        // No step has run yet: starting the client is enough to make the scene object inactive.
        Assert.False(clientScene.GameObject.ActiveSelf);
        NetFixture.StepUntil(() => NetFixture.PawnsOf(client).Count == 1);
        NetFixture.Steps(1);

        Assert.True(clientScene.GameObject.ActiveSelf);
        Assert.Equal(serverScene.NetId, clientScene.NetId);
        Assert.Equal(("1.4.2", 3), (clientScene.version, clientScene.userCount));
        Assert.Empty(clientScene.Log);
        // The pawn noted the version when it started, so this proves that the scene's state was in
        // place before the pawn's start ran.
        Assert.Equal("1.4.2", NetFixture.PawnsOf(client).Single().VersionSeenAtStart);
    }

    [Fact]
    public void ALateJoinerGetsTheCurrentStateWithoutHooks()
    {
        var net = new NetFixture();
        var serverScene = NetFixture.BuildScene();
        net.StartServer();
        var early = NetFixture.BuildScene();
        net.StartClient();
        // Lets the early client finish joining, so that 7 reaches it as a change and not as part
        // of its first state.
        NetFixture.Steps(3);
        serverScene.gameTime = 7;
        NetFixture.Steps(2);
        var late = NetFixture.BuildScene();
        var lateClient = net.StartClient();
        // Set after the late client was started but before any step. The early client sees it as a
        // second change, while the late one simply begins with 6.
        serverScene.gameTime = 6;
        NetFixture.StepUntil(() => lateClient.IsClientConnected);
        NetFixture.Steps(2);

        Assert.Equal(["hook gameTime 7 (users 0)", "hook gameTime 6 (users 0)"], early.Log);
        Assert.Equal(6, late.gameTime);
        Assert.Empty(late.Log);
    }

    [Fact]
    public void DestroyingAnObjectOnTheServerDestroysItOnEveryClient()
    {
        var net = new NetFixture();
        var server = net.StartServer();
        var a = net.StartClient();
        var b = net.StartClient();
        NetFixture.StepUntil(() => NetFixture.PawnsOf(a).Count == 2 && NetFixture.PawnsOf(b).Count == 2);
        var gone = NetFixture.PawnsOf(server)[0];

        // Only the object is destroyed and neither client is stopped, yet PlayerCount falls from 2
        // to 1.
        GameObject.Destroy(gone.GameObject);
        NetFixture.Steps(2);

        Assert.All([a, b], c => Assert.DoesNotContain(NetFixture.PawnsOf(c), p => p.NetId == gone.NetId));
        Assert.Equal(1, server.PlayerCount);
    }

    [Fact]
    public void AJoinerWhoseFirstViewIsLargerThanOneBatchGetsAllOfIt()
    {
        var net = new NetFixture();
        var server = net.StartServer(withPlayers: false);
        server.RegisterTemplate(Kinds.Template, Kinds.Build);
        // 100 objects with 4000 characters each make at least 400,000 bytes of text, all spawned
        // before the client starts, so its first view has to be split.
        for (var i = 0; i < 100; i++)
        {
            var kinds = server.Instantiate(Kinds.Template, Vector3.Zero, Quaternion.Identity).GetComponent<Kinds>()!;
            kinds.Set("string", new string('k', 4000));
            server.Spawn(kinds.GameObject);
        }

        var client = net.StartClient();
        // Registered after the start but before the first step, which is still ahead of any spawn
        // message.
        client.RegisterTemplate(Kinds.Template, Kinds.Build);
        NetFixture.StepUntil(() => client.IsClientConnected);
        NetFixture.Steps(2);

        var copies = 0;
        for (var i = 0; i < World.Objects.Count; i++)
        {
            // Counts only this client's objects, as the server's own are in the same World, and
            // only those whose text arrived at full length.
            if (World.Objects[i]?.GetComponent<Kinds>() is { } kinds && kinds.Identity?.Manager == client && ((string?)kinds.Get("string"))?.Length == 4000)
                copies++;
        }

        Assert.Equal(100, copies);
        Assert.True(server.Connections.Single().PacketsSent > 1);
    }

    [Fact]
    public void AClientWhoseBuilderFailsLeavesThatObjectOutAndKeepsTheRest()
    {
        var net = new NetFixture();
        var serverScene = NetFixture.BuildScene();
        var server = net.StartServer(withPlayers: false);
        server.RegisterTemplate(Kinds.Template, Kinds.Build);
        var clientScene = NetFixture.BuildScene();
        var client = net.StartClient();
        // The builder fails on the client alone; the server still creates and spawns the object
        // normally.
        client.RegisterTemplate(Kinds.Template, () => throw new NullReferenceException("a missing part"));
        NetFixture.StepUntil(() => client.IsClientConnected);
        var errors = ExpectErrors();

        server.Spawn(server.Instantiate(Kinds.Template, Vector3.Zero, Quaternion.Identity));
        // Changed before the next step, so it goes out alongside the spawn that fails. Its arrival
        // shows that the client carries on past the failure.
        serverScene.gameTime = 4;
        NetFixture.Steps(3);

        Assert.Contains(errors, e => e.StartsWith("Building template 'Kinds'", StringComparison.Ordinal));
        Assert.True(client.IsClientConnected);
        Assert.Equal(4, clientScene.gameTime);
    }

    /// <summary>
    /// Finds the one Kinds object that belongs to the client and fails the test if there are none
    /// or several. Entries of World.Objects can be null, hence the null checks.
    /// </summary>
    private static Kinds ClientCopy(NetworkManager client)
    {
        var copies = new List<Kinds>();
        for (var i = 0; i < World.Objects.Count; i++)
        {
            if (World.Objects[i]?.GetComponent<Kinds>() is { } kinds && kinds.Identity?.Manager == client)
                copies.Add(kinds);
        }

        return Assert.Single(copies);
    }
}
