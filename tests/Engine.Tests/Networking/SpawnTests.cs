using HexKnockout.Engine.Networking;

namespace HexKnockout.Engine.Tests.Networking;

public sealed class SpawnTests : EngineTest
{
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
        Assert.NotEqual(
            NetFixture.PawnsOf(a).Single(p => p.IsLocalPlayer).NetId,
            NetFixture.PawnsOf(b).Single(p => p.IsLocalPlayer).NetId);
        Assert.All(NetFixture.PawnsOf(server), p => Assert.True(p.IsServer && !p.IsClient && !p.IsLocalPlayer));
    }
}
