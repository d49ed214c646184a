using System.Numerics;
using HexKnockout.Engine.Networking;

namespace HexKnockout.Engine.Tests.Networking;

/// <summary>An object no connection owns that the server moves itself, as a bot: the server sends its poses.</summary>
public sealed class ServerDrivenPoseTests : EngineTest
{
    [Fact]
    public void TheServerMovesItsOwnObjectAndEveryClientFollows()
    {
        var net = new NetFixture(latency: 0.02f);
        var (server, a, b) = net.StartMatch();
        var driven = server.Instantiate(NetFixture.PlayerTemplate, Vector3.Zero, Quaternion.Identity);
        driven.GetComponent<NetworkTransform>()!.ServerDriven = true;
        server.Spawn(driven);
        NetFixture.StepUntil(() => NetFixture.PawnsOf(a).Count == 3 && NetFixture.PawnsOf(b).Count == 3);

        var target = new Vector3(1.5f, 0f, -0.5f);
        for (var i = 0; i < 60; i++)
        {
            driven.Transform.Position = Vector3.Lerp(Vector3.Zero, target, (i + 1) / 60f);
            NetFixture.Steps(1);
        }

        NetFixture.Steps(30);
        var netId = driven.GetComponent<NetworkIdentity>()!.NetId;
        foreach (var client in new[] { a, b })
        {
            var copy = NetFixture.PawnsOf(client).Single(p => p.NetId == netId);
            Assert.True(Vector3.Distance(target, copy.Transform.Position) < 0.01f, $"a client shows it at {copy.Transform.Position}");
        }

        // The server's own copy is not one that follows poses: nothing moved it back.
        Assert.Equal(target, driven.Transform.Position);
    }
}
