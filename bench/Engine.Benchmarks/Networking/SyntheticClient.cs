using System.Numerics;
using HexKnockout.Engine.Networking;
using HexKnockout.Engine.Networking.Transport;
using HexKnockout.Engine.Networking.Wire;

namespace HexKnockout.Engine.Benchmarks.Networking;

/// <summary>
/// A client reduced to its traffic: it finishes the handshake, learns which object is its
/// player, sends that player's pose twenty times a second along a circle and drains what the
/// server sends. It costs next to nothing, so a frame's time is the server's.
/// </summary>
internal sealed class SyntheticClient : ITransportListener
{
    private const float SPEED = 2.5f;

    private readonly INetTransport _transport;
    private readonly int _handle;
    private readonly NetReader _reader = new();
    private readonly NetWriter _writer = new();
    private readonly int _phase;
    private int _frame;
    private double _clock;
    private double _spawnedAt = -1;

    public SyntheticClient(InMemoryNetwork network, int port, int phase)
    {
        _phase = phase;
        _transport = network.CreateTransport();
        _handle = _transport.Connect("localhost", port);
    }

    /// <summary>The net id of this client's player; 0 until its spawn arrived.</summary>
    public uint PlayerId { get; private set; }

    public Vector3 Start { get; private set; }

    public long BytesReceived { get; private set; }

    /// <summary>Sends this frame's pose when one is due, then drains the server's packets.</summary>
    public void Frame(double clock)
    {
        _frame++;
        _clock = clock;
        if (PlayerId != 0 && (_frame + _phase) % 3 == 0)
            SendPose(clock);
        _transport.Poll(this);
    }

    bool ITransportListener.AcceptConnection() => false;

    void ITransportListener.OnConnected(int handle)
    {
        _writer.Clear();
        var at = _writer.BeginRecord(MessageKind.Hello);
        _writer.WriteInt32(0x314E4B48);
        _writer.WriteByte(1);
        _writer.EndRecord(at);
        _transport.Send(_handle, _writer.Written, sequenced: false);
    }

    void ITransportListener.OnDisconnected(int handle) => throw new InvalidOperationException("The server dropped a synthetic client.");

    void ITransportListener.OnReceived(int handle, byte[] buffer, int offset, int count, bool sequenced)
    {
        BytesReceived += count;
        if (PlayerId != 0 || sequenced)
            return;
        _reader.Reset(buffer, offset, count);
        while (_reader.Remaining > 0)
        {
            var kind = (MessageKind)_reader.ReadByte();
            var end = _reader.Limit(_reader.ReadInt32());
            if (kind == MessageKind.Spawn)
            {
                var netId = _reader.ReadVarUInt();
                var flags = _reader.ReadByte();
                if ((flags & 2) != 0)
                {
                    _ = _reader.ReadString();
                    Start = _reader.ReadVector3();
                    PlayerId = netId;
                    _spawnedAt = _clock;
                }
            }

            _reader.SkipRest();
            _reader.Unlimit(end);
        }
    }

    private void SendPose(double clock)
    {
        // The circle runs through the start position, walked at full speed from the spawn on.
        var radius = new Vector2(Start.X, Start.Z).Length();
        var angle = (float)(SPEED / radius * (clock - _spawnedAt));
        var position = new Vector3(MathF.Cos(angle) * radius, Start.Y, MathF.Sin(angle) * radius);
        _writer.Clear();
        var at = _writer.BeginRecord(MessageKind.Pose);
        _writer.WriteVarUInt(1);
        PoseEntry.From(PlayerId, clock, position, angle * 57.3f, PoseEntry.Grounded).Write(_writer);
        _writer.EndRecord(at);
        _transport.Send(_handle, _writer.Written, sequenced: true);
    }
}
