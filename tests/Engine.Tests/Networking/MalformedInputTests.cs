/*
 * Sends broken bytes to a running server over a bare connection and checks that the server drops
 * that connection and nobody else. The theory first starts a match with two proper clients, joins
 * a third, raw connection when the case asks for it, and then sends the bytes that the case
 * builds. After the drop it lets a proper client issue a command, which shows that the server
 * still works for the others. The last test sends nothing at all and measures how long the server
 * waits for a handshake.
 */
using HexKnockout.Engine.Networking.Wire;

namespace HexKnockout.Engine.Tests.Networking;

public sealed class MalformedInputTests : EngineTest
{
    /// <summary>
    /// Each row holds a name, whether the handshake comes first, whether the bytes go sequenced,
    /// and a builder that gets the net id of the raw client's own player. The two argument cases
    /// need that id so that the command names an object its sender owns. A record is a kind byte, a
    /// four-byte length with the lowest byte first, then the payload: 100, 0, 0, 0 promises 100
    /// bytes where three follow. Hand-written string lengths are one more than the byte count, so 3
    /// stands before two bytes and 0 means no string.
    /// </summary>
    public static TheoryData<string, bool, bool, Func<uint, byte[]>> Cases => new()
    {
        { "unknown kind", true, false, _ => RawClient.Record((MessageKind)99, _ => { }) },
        { "a record longer than its batch", true, false, _ => [(byte)MessageKind.Text, 100, 0, 0, 0, 1, 2, 3] },
        { "a negative record length", true, false, _ => [(byte)MessageKind.Text, 0xFF, 0xFF, 0xFF, 0xFF] },
        { "a record cut short in its length", true, false, _ => [(byte)MessageKind.Text, 1, 0] },
        { "bytes left over in a record", true, false, _ => RawClient.Record(MessageKind.Text, w => { w.WriteInt16(5); w.WriteString("x"); w.WriteByte(0); }) },
        { "a string beyond the longest", true, false, _ => RawClient.Record(MessageKind.Text, w => { w.WriteInt16(5); w.WriteVarUInt(5001); w.WriteBytes(new byte[5000]); }) },
        { "a string that is not UTF-8", true, false, _ => RawClient.Record(MessageKind.Text, w => { w.WriteInt16(5); w.WriteVarUInt(3); w.WriteBytes([0xC3, 0x28]); }) },
        { "a message without its text", true, false, _ => RawClient.Record(MessageKind.Text, w => { w.WriteInt16(5); w.WriteVarUInt(0); }) },
        { "a number of more than 32 bits", true, false, _ => RawClient.Record(MessageKind.Command, w => w.WriteBytes([0xFF, 0xFF, 0xFF, 0xFF, 0x7F])) },
        { "a behaviour that does not exist", true, false, _ => RawClient.Record(MessageKind.Command, w => { w.WriteVarUInt(1); w.WriteByte(7); w.WriteByte(0); }) },
        { "a command that does not exist", true, false, _ => RawClient.Record(MessageKind.Command, w => { w.WriteVarUInt(1); w.WriteByte(0); w.WriteByte(9); }) },
        { "a boolean that is neither", true, false, own => RawClient.Record(MessageKind.Command, w => { w.WriteVarUInt(own); w.WriteByte(0); w.WriteByte(0); w.WriteByte(2); }) },
        { "a command without its argument", true, false, own => RawClient.Record(MessageKind.Command, w => { w.WriteVarUInt(own); w.WriteByte(0); w.WriteByte(0); }) },
        { "a second handshake", true, false, _ => RawClient.Hello() },
        { "a message before the handshake", false, false, _ => RawClient.Record(MessageKind.Text, w => { w.WriteInt16(3000); w.WriteString("token"); }) },
        { "a handshake of another protocol", false, false, _ => RawClient.Record(MessageKind.Hello, w => { w.WriteInt32(0x12345678); w.WriteByte(1); }) },
        { "a batch beyond the largest", true, false, _ => new byte[WireLimits.MaxPacketBytes + 1] },
        { "more poses than bytes", true, true, _ => RawClient.Record(MessageKind.Pose, w => { w.WriteVarUInt(1000); w.WriteBytes(new byte[20]); }) },
        { "pose flags that do not exist", true, true, own => RawClient.Record(MessageKind.Pose, w => { w.WriteVarUInt(1); w.WriteVarUInt(own); w.WriteBytes(new byte[10]); w.WriteByte(9); }) },
        { "another message on the pose channel", true, true, _ => RawClient.Record(MessageKind.Text, w => { w.WriteInt16(5); w.WriteString("x"); }) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AMalformedMessageDropsOnlyItsConnectionWithOneLogLine(string name, bool afterHandshake, bool sequenced, Func<uint, byte[]> bytes)
    {
        var net = new NetFixture(latency: 0.01f);
        var (server, good, _) = net.StartMatch();
        var raw = new RawClient(net.Network, server.NetworkPort);
        raw.StepUntil(() => raw.IsConnected);
        if (afterHandshake)
        {
            raw.Send(RawClient.Hello());
            // Two match players plus the raw client's own make three.
            raw.StepUntil(() => server.PlayerCount == 3);
        }

        // The raw client connected last, so the last connection is its own. The cases without a
        // handshake ignore the id.
        var own = server.Connections.LastOrDefault()?.PlayerIdentity?.NetId ?? 0;
        var log = NetFixture.CaptureLog();
        raw.Send(bytes(own), sequenced);
        raw.StepUntil(() => raw.WasDisconnected);
        // Sent after the drop, so the name reaches the server's pawn only if the server still
        // handles the good client's commands. Six frames are 0.1 seconds, well over the latency of
        // 0.01.
        NetFixture.LocalPawn(good).SetNameAndSkin(2, "unharmed");
        raw.Step(6);

        var drop = Assert.Single(log, line => line.StartsWith("Warning: Network server: dropping", StringComparison.Ordinal));
        Assert.Contains("malformed message", drop, StringComparison.Ordinal);
        Assert.DoesNotContain(log, line => line.StartsWith("Error", StringComparison.Ordinal));
        Assert.Equal(2, server.PlayerCount);
        Assert.True(good.IsClientConnected, name);
        Assert.Equal("unharmed", net.ServerPawnOf(good).playerName);
    }

    [Fact]
    public void AConnectionThatNeverFinishesTheHandshakeIsDroppedAfterFiveSeconds()
    {
        var net = new NetFixture();
        var server = net.StartServer();
        var raw = new RawClient(net.Network, server.NetworkPort);
        raw.StepUntil(() => raw.IsConnected);
        var log = NetFixture.CaptureLog();

        // Stops just short of the limit, at about 4.9 seconds. The 12 frames that follow add 0.2,
        // so the drop must fall between roughly 4.9 and 5.1 seconds.
        raw.Step((int)(4.9f / NetFixture.Frame));
        Assert.False(raw.WasDisconnected);
        raw.Step(12);

        Assert.True(raw.WasDisconnected);
        Assert.Single(log, line => line.EndsWith(": no handshake within 5 seconds", StringComparison.Ordinal));
    }
}
