using System.Numerics;
using System.Runtime.CompilerServices;

namespace HexKnockout.Engine.Networking.Wire;

/// <summary>
/// How a value of type <typeparamref name="T"/> goes on the wire. Resolved once per type, so
/// replicated variables, commands and calls write their values without boxing or reflection at
/// run time. Enums travel as their 32-bit value.
/// </summary>
internal static class NetCodec<T>
{
    public static readonly Action<NetWriter, T> Write;
    public static readonly Func<NetReader, T> Read;

    static NetCodec()
    {
        (Write, Read) = Resolve();
    }

    /// <summary>Whether the layer can carry this type; registration checks it so a mistake shows at once.</summary>
    public static bool IsSupported => Write != null!;

    private static (Action<NetWriter, T>, Func<NetReader, T>) Resolve()
    {
        var type = typeof(T);
        if (type == typeof(bool))
            return Of<bool>(static (w, v) => w.WriteBool(v), static r => r.ReadBool());
        if (type == typeof(byte))
            return Of<byte>(static (w, v) => w.WriteByte(v), static r => r.ReadByte());
        if (type == typeof(short))
            return Of<short>(static (w, v) => w.WriteInt16(v), static r => r.ReadInt16());
        if (type == typeof(int))
            return Of<int>(static (w, v) => w.WriteVarInt(v), static r => r.ReadVarInt());
        if (type == typeof(uint))
            return Of<uint>(static (w, v) => w.WriteVarUInt(v), static r => r.ReadVarUInt());
        if (type == typeof(long))
            return Of<long>(static (w, v) => w.WriteInt64(v), static r => r.ReadInt64());
        if (type == typeof(float))
            return Of<float>(static (w, v) => w.WriteSingle(v), static r => r.ReadSingle());
        if (type == typeof(double))
            return Of<double>(static (w, v) => w.WriteDouble(v), static r => r.ReadDouble());
        if (type == typeof(string))
            return Of<string?>(static (w, v) => w.WriteString(v), static r => r.ReadString());
        if (type == typeof(Vector3))
            return Of<Vector3>(static (w, v) => w.WriteVector3(v), static r => r.ReadVector3());
        if (type == typeof(Quaternion))
            return Of<Quaternion>(static (w, v) => w.WriteQuaternion(v), static r => r.ReadQuaternion());
        if (type.IsEnum && Unsafe.SizeOf<T>() == sizeof(int))
            return (WriteEnum, ReadEnum);

        return (null!, null!);
    }

    private static void WriteEnum(NetWriter writer, T value) => writer.WriteVarInt(Unsafe.As<T, int>(ref value));

    private static T ReadEnum(NetReader reader)
    {
        var raw = reader.ReadVarInt();
        return Unsafe.As<int, T>(ref raw);
    }

    private static (Action<NetWriter, T>, Func<NetReader, T>) Of<TValue>(Action<NetWriter, TValue> write, Func<NetReader, TValue> read) =>
        ((Action<NetWriter, T>)(object)write, (Func<NetReader, T>)(object)read);
}
