using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Server;

/// <summary>
/// The SHA-1 block function of the system's OpenSSL, called on a state this process keeps. The
/// library's own key derivation copies and frees whole hash contexts on every round and takes
/// shared locks doing so, which under parallel log-ins costs more than the hashing; one block
/// call on plain memory does neither. Only where the library is there and passes a known answer.
/// </summary>
internal static class NativeSha1
{
    /// <summary>Words of the library's SHA-1 context; the block function reads and writes the first five.</summary>
    public const int ContextWords = 24;

    public const int StateWords = 5;

    public const int BlockBytes = 64;

    private static readonly Lazy<bool> _available = new(Probe);

    /// <summary>The five words a hash starts from.</summary>
    public static ReadOnlySpan<uint> InitialState => [0x67452301, 0xEFCDAB89, 0x98BADCFE, 0x10325476, 0xC3D2E1F0];

    public static bool IsAvailable => _available.Value;

    /// <summary>Runs the block function over one 64-byte block, updating the first five words of <paramref name="context"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Transform(Span<uint> context, ReadOnlySpan<byte> block)
    {
        if (context.Length < ContextWords || block.Length < BlockBytes)
            throw new ArgumentException("The context or the block is too short");
        SHA1_Transform(ref MemoryMarshal.GetReference(context), ref MemoryMarshal.GetReference(block));
    }

    [DllImport(LibCrypto.Name, ExactSpelling = true)]
    [SuppressGCTransition]
    private static extern void SHA1_Transform(ref uint context, ref byte block);

    /// <summary>The library is there and hashes "abc" to its known digest.</summary>
    private static bool Probe()
    {
        try
        {
            Span<uint> context = stackalloc uint[ContextWords];
            context.Clear();
            InitialState.CopyTo(context);
            Span<byte> block = stackalloc byte[BlockBytes];
            block.Clear();
            "abc"u8.CopyTo(block);
            block[3] = 0x80;
            block[BlockBytes - 1] = 3 * 8;
            Transform(context, block);

            Span<byte> digest = stackalloc byte[StateWords * sizeof(uint)];
            for (var i = 0; i < StateWords; i++)
                BinaryPrimitives.WriteUInt32BigEndian(digest[(i * sizeof(uint))..], context[i]);
            var known = Convert.FromHexString("A9993E364706816ABA3E25717850C26C9CD0D89D");
            if (digest.SequenceEqual(known))
                return true;
            Logs.Warn("The system's SHA-1 block function gave a wrong answer; key derivation uses the runtime's own");
            return false;
        }
        catch (Exception ex) when (LibCrypto.IsMissing(ex))
        {
            // No OpenSSL 3 here (Windows, macOS): the runtime's derivation gives the same bytes, only slower.
            return false;
        }
    }
}
