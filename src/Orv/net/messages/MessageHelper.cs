namespace HexKnockout.Framework.Net;

/// <summary>Builds messages from the usual payload kinds and decodes packet payloads.</summary>
public static class MessageHelper
{
    private static readonly MessageFactory _factory = new();

    public static IMessage Create(short opCode) => _factory.Create(opCode);

    public static IMessage Create(short opCode, byte[] data) => _factory.Create(opCode, data);

    /// <summary>The payload is the UTF-8 text without a length prefix.</summary>
    public static IMessage Create(short opCode, string text) => _factory.Create(opCode, text.ToBytes());

    public static IMessage Create(short opCode, int value)
    {
        var data = new byte[sizeof(int)];
        EndianBitConverter.Big.CopyBytes(value, data, 0);
        return _factory.Create(opCode, data);
    }

    public static IMessage Create(short opCode, ISerializablePacket packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        return _factory.Create(opCode, packet.ToBytes());
    }

    public static IIncommingMessage? FromBytes(byte[] buffer, int start, IPeer peer) =>
        _factory.FromBytes(buffer, start, peer);

    public static T Deserialize<T>(byte[] data, T packet)
        where T : ISerializablePacket => SerializablePacket.FromBytes(data, packet);

    /// <summary>An int32 count, then that many packets made by <paramref name="creator"/>; a negative count fails.</summary>
    public static List<T> DeserializeList<T>(byte[] data, Func<T> creator)
        where T : ISerializablePacket => new List<T>().FromBytes(data, creator);
}
