/*
 * Plays a server that misbehaves towards a real client. RawServer listens and waits for the
 * client's handshake, then either sends a prepared batch or stays silent. The client must end the
 * connection by itself in both tests, and log exactly one line about it.
 */
using HexKnockout.Engine.Networking.Wire;

namespace HexKnockout.Engine.Tests.Networking;

/// <summary>What a client does with a server that sends it nonsense or never answers.</summary>
public sealed class ServerInputTests : EngineTest
{
    /// <summary>
    /// Completes the handshake from the client's side, so that the records behind it are judged as
    /// ordinary messages. The last case leaves it out on purpose.
    /// </summary>
    private static readonly byte[] Welcome = RawClient.Record(MessageKind.Welcome, w => w.WriteVarInt(1));

    /// <summary>
    /// All spawns use net id 1, which makes the second of two a duplicate. The case with 7
    /// behaviours fills position and rotation with 12 + 16 = 28 zero bytes to get as far as the
    /// count. The correction follows a local spawn, so it concerns an object that the client owns.
    /// </summary>
    public static TheoryData<string, byte[]> Cases => new()
    {
        { "unknown kind", [.. Welcome, .. RawClient.Record((MessageKind)77, _ => { })] },
        { "a record longer than its batch", [.. Welcome, (byte)MessageKind.Spawn, 50, 0, 0, 0, 1] },
        { "spawn flags that do not exist", [.. Welcome, .. RawClient.Record(MessageKind.Spawn, w => { w.WriteVarUInt(1); w.WriteByte(9); })] },
        { "a spawn of an object that exists", [.. Welcome, .. Spawn(), .. Spawn()] },
        { "a spawn with another number of behaviours", [.. Welcome, .. RawClient.Record(MessageKind.Spawn, w => { w.WriteVarUInt(1); w.WriteByte(0); w.WriteString(NetFixture.PlayerTemplate); w.WriteBytes(new byte[28]); w.WriteByte(7); })] },
        { "a correction to a position that is not finite", [.. Welcome, .. Spawn(local: true), .. RawClient.Record(MessageKind.PoseCorrection, w => { w.WriteVarUInt(1); w.WriteVector3(new(float.NaN, 0, 0)); })] },
        { "a message before the handshake", RawClient.Record(MessageKind.Text, w => { w.WriteInt16(1); w.WriteString("early"); }) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AClientDropsAServerThatSendsAMalformedMessageWithOneLogLine(string name, byte[] bytes)
    {
        var net = new NetFixture();
        var server = new RawServer(net.Network);
        var client = NetFixture.Manager("Client manager");
        client.Network = net.Network;
        client.NetworkPort = server.Port;
        client.StartClient();
        // The server learns the handle it sends to when the client connects, so nothing can be
        // sent before that.
        server.StepUntil(() => server.HeardHello);
        var log = NetFixture.CaptureLog();

        server.Send(bytes);
        server.StepUntil(() => !client.IsClientActive, maxFrames: 10);

        Assert.Single(log, line => line.StartsWith("Warning: Network client: dropping the connection to the server: malformed message", StringComparison.Ordinal));
        Assert.DoesNotContain(log, line => line.StartsWith("Error", StringComparison.Ordinal));
        // Also covers the cases whose first spawn was valid: that pawn must be gone after the
        // drop.
        Assert.Empty(NetFixture.PawnsOf(client));
        Assert.False(client.IsClientActive, name);
    }

    [Fact]
    public void AClientGivesUpOnAServerThatNeverAnswersTheHandshake()
    {
        var net = new NetFixture();
        var server = new RawServer(net.Network);
        var client = NetFixture.Manager("Client manager");
        client.Network = net.Network;
        client.NetworkPort = server.Port;
        var disconnected = 0;
        client.ClientDisconnected += _ => disconnected++;
        var log = NetFixture.CaptureLog();

        client.StartClient();
        server.StepUntil(() => server.HeardHello);
        // Allows about 660 frames, so the client has to give up within 11 seconds.
        server.StepUntil(() => !client.IsClientActive, maxFrames: (int)(11f / NetFixture.Frame));

        Assert.Equal(1, disconnected);
        Assert.Single(log, line => line.EndsWith("did not complete the handshake; giving up", StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes a valid spawn by hand: net id, flags with 2 for the client's own player, template, a
    /// position at the origin and a rotation. The count of 2 matches the template's Pawn and
    /// NetworkTransform. The last three values are the pawn's variables in the order it registers
    /// them, so a change there has to be repeated here.
    /// </summary>
    private static byte[] Spawn(bool local = false) => RawClient.Record(MessageKind.Spawn, w =>
    {
        w.WriteVarUInt(1);
        w.WriteByte(local ? (byte)2 : (byte)0);
        w.WriteString(NetFixture.PlayerTemplate);
        w.WriteBytes(new byte[12]);
        w.WriteQuaternion(System.Numerics.Quaternion.Identity);
        w.WriteByte(2);
        w.WriteBool(true);
        w.WriteString("raw");
        w.WriteVarInt(0);
    });
}
