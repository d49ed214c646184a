using System.Numerics;
using HexKnockout.Engine.Networking.Wire;

namespace HexKnockout.Engine.Networking;

/// <summary>
/// One pose as it travels: the sender's clock in milliseconds (wrapping), the position in
/// hundredths of a unit, the facing as a turn about the vertical and the movement flags. It stays
/// in this form through the server's relay, so every machine sees the same numbers.
/// </summary>
internal readonly record struct PoseEntry(uint NetId, ushort Clock, short X, short Y, short Z, ushort Yaw, byte Flags)
{
    public const byte Grounded = 1;
    public const byte Jumping = 2;

    private const float Scale = 100f;

    /// <summary>Bytes of the smallest possible entry: a bound on how many a record can hold.</summary>
    public const int MinSize = 10;

    public Vector3 Position => new(X / Scale, Y / Scale, Z / Scale);

    public float YawDegrees => Yaw * (360f / 65536f);

    public static PoseEntry From(uint netId, double clockSeconds, Vector3 position, float yawDegrees, byte flags)
    {
        var yaw = yawDegrees % 360f;
        if (yaw < 0f)
            yaw += 360f;
        return new PoseEntry(
            netId,
            unchecked((ushort)(long)Math.Round(clockSeconds * 1000.0)),
            Quantize(position.X),
            Quantize(position.Y),
            Quantize(position.Z),
            (ushort)((int)MathF.Round(yaw * (65536f / 360f)) & 0xFFFF),
            flags);
    }

    public static PoseEntry Read(NetReader reader)
    {
        var netId = reader.ReadVarUInt();
        var clock = (ushort)reader.ReadInt16();
        var x = reader.ReadInt16();
        var y = reader.ReadInt16();
        var z = reader.ReadInt16();
        var yaw = (ushort)reader.ReadInt16();
        var flags = reader.ReadByte();
        if (flags > (Grounded | Jumping))
            throw new NetFormatException($"pose flags {flags}");
        return new PoseEntry(netId, clock, x, y, z, yaw, flags);
    }

    public void Write(NetWriter writer)
    {
        writer.WriteVarUInt(NetId);
        writer.WriteInt16((short)Clock);
        writer.WriteInt16(X);
        writer.WriteInt16(Y);
        writer.WriteInt16(Z);
        writer.WriteInt16((short)Yaw);
        writer.WriteByte(Flags);
    }

    public PoseEntry WithNetId(uint netId) => this with { NetId = netId };

    private static short Quantize(float value) => (short)Math.Clamp(MathF.Round(value * Scale), -32767f, 32767f);
}
