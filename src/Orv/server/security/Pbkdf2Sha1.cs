using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace HexKnockout.Framework.Server;

/// <summary>
/// PBKDF2 with HMAC-SHA1, byte for byte what <see cref="Rfc2898DeriveBytes.Pbkdf2(byte[], byte[], int, HashAlgorithmName, int)"/>
/// gives. The keyed inner and outer states are hashed once and every round is two block calls
/// (<see cref="NativeSha1"/>); where that block function is missing the runtime's derivation runs.
/// </summary>
internal static class Pbkdf2Sha1
{
    private const int DigestBytes = NativeSha1.StateWords * sizeof(uint);

    // A round hashes one digest after a 64-byte keyed block: 84 bytes in all, as the last block's length field says.
    private const ulong RoundMessageBits = (NativeSha1.BlockBytes + DigestBytes) * 8;

    public static byte[] Derive(ReadOnlySpan<byte> password, ReadOnlySpan<byte> salt, int iterations, int outputBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(iterations);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(outputBytes);
        if (!NativeSha1.IsAvailable)
            return Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA1, outputBytes);

        var output = new byte[outputBytes];
        Span<uint> inner = stackalloc uint[NativeSha1.StateWords];
        Span<uint> outer = stackalloc uint[NativeSha1.StateWords];
        Span<uint> context = stackalloc uint[NativeSha1.ContextWords];
        Span<byte> block = stackalloc byte[NativeSha1.BlockBytes];
        Span<uint> sum = stackalloc uint[NativeSha1.StateWords];
        Span<byte> index = stackalloc byte[sizeof(uint)];
        try
        {
            context.Clear();
            KeyStates(password, inner, outer, context, block);
            for (var blockIndex = 1; (blockIndex - 1) * DigestBytes < outputBytes; blockIndex++)
            {
                // The first round hashes the salt and the block's index; every later one the digest before.
                BinaryPrimitives.WriteInt32BigEndian(index, blockIndex);
                inner.CopyTo(context);
                HashRest(context, block, salt, index, NativeSha1.BlockBytes);
                WriteDigest(context, block);
                Outer(outer, context, block);
                context[..NativeSha1.StateWords].CopyTo(sum);

                for (var round = 1; round < iterations; round++)
                {
                    inner.CopyTo(context);
                    NativeSha1.Transform(context, block);
                    WriteDigest(context, block);
                    outer.CopyTo(context);
                    NativeSha1.Transform(context, block);
                    WriteDigest(context, block);
                    for (var i = 0; i < NativeSha1.StateWords; i++)
                        sum[i] ^= context[i];
                }

                WriteDigest(sum, block);
                var offset = (blockIndex - 1) * DigestBytes;
                block[..Math.Min(DigestBytes, outputBytes - offset)].CopyTo(output.AsSpan(offset));
            }

            return output;
        }
        finally
        {
            CryptographicOperations.ZeroMemory(MemoryMarshal.AsBytes(inner));
            CryptographicOperations.ZeroMemory(MemoryMarshal.AsBytes(outer));
            CryptographicOperations.ZeroMemory(MemoryMarshal.AsBytes(context));
            CryptographicOperations.ZeroMemory(MemoryMarshal.AsBytes(sum));
            CryptographicOperations.ZeroMemory(block);
        }
    }

    /// <summary>The states after the key XOR 0x36 and the key XOR 0x5C; a key longer than a block is hashed first.</summary>
    private static void KeyStates(ReadOnlySpan<byte> password, Span<uint> inner, Span<uint> outer, Span<uint> context, Span<byte> block)
    {
        Span<byte> key = stackalloc byte[NativeSha1.BlockBytes];
        try
        {
            key.Clear();
            if (password.Length > NativeSha1.BlockBytes)
                SHA1.HashData(password, key);
            else
                password.CopyTo(key);

            KeyState(key, 0x36, inner, context, block);
            KeyState(key, 0x5C, outer, context, block);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(key);
        }
    }

    private static void KeyState(ReadOnlySpan<byte> key, byte pad, Span<uint> state, Span<uint> context, Span<byte> block)
    {
        for (var i = 0; i < NativeSha1.BlockBytes; i++)
            block[i] = (byte)(key[i] ^ pad);
        NativeSha1.InitialState.CopyTo(context);
        NativeSha1.Transform(context, block);
        context[..NativeSha1.StateWords].CopyTo(state);
    }

    /// <summary>Hashes <paramref name="first"/> then <paramref name="second"/> on from a state that has taken <paramref name="hashedBytes"/> already, and pads.</summary>
    private static void HashRest(Span<uint> context, Span<byte> block, ReadOnlySpan<byte> first, ReadOnlySpan<byte> second, int hashedBytes)
    {
        var total = (ulong)hashedBytes + (ulong)first.Length + (ulong)second.Length;
        var filled = Absorb(context, block, first, 0);
        filled = Absorb(context, block, second, filled);

        block[filled++] = 0x80;
        if (filled > NativeSha1.BlockBytes - sizeof(ulong))
        {
            block[filled..].Clear();
            NativeSha1.Transform(context, block);
            filled = 0;
        }

        block[filled..].Clear();
        BinaryPrimitives.WriteUInt64BigEndian(block[(NativeSha1.BlockBytes - sizeof(ulong))..], total * 8);
        NativeSha1.Transform(context, block);
    }

    /// <summary>Adds <paramref name="data"/> to the block after <paramref name="filled"/> bytes, hashing each full block; the bytes now in it.</summary>
    private static int Absorb(Span<uint> context, Span<byte> block, ReadOnlySpan<byte> data, int filled)
    {
        while (!data.IsEmpty)
        {
            var take = Math.Min(NativeSha1.BlockBytes - filled, data.Length);
            data[..take].CopyTo(block[filled..]);
            data = data[take..];
            filled += take;
            if (filled == NativeSha1.BlockBytes)
            {
                NativeSha1.Transform(context, block);
                filled = 0;
            }
        }

        return filled;
    }

    private static void Outer(ReadOnlySpan<uint> outer, Span<uint> context, Span<byte> block)
    {
        PadRoundBlock(block);
        outer.CopyTo(context);
        NativeSha1.Transform(context, block);
        WriteDigest(context, block);
    }

    /// <summary>The padding after a digest in the first 20 bytes, which every round hashes.</summary>
    private static void PadRoundBlock(Span<byte> block)
    {
        block[DigestBytes] = 0x80;
        block[(DigestBytes + 1)..].Clear();
        BinaryPrimitives.WriteUInt64BigEndian(block[(NativeSha1.BlockBytes - sizeof(ulong))..], RoundMessageBits);
    }

    private static void WriteDigest(ReadOnlySpan<uint> state, Span<byte> block)
    {
        if (BitConverter.IsLittleEndian)
            BinaryPrimitives.ReverseEndianness(state[..NativeSha1.StateWords], MemoryMarshal.Cast<byte, uint>(block)[..NativeSha1.StateWords]);
        else
            state[..NativeSha1.StateWords].CopyTo(MemoryMarshal.Cast<byte, uint>(block));
    }
}
