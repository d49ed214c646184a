using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace HexKnockout.Framework.Server;

/// <summary>
/// RSA encryption to a public key through the system OpenSSL's key object, which takes the
/// modulus and exponent as they are. The runtime's key import goes through the library's
/// provider lookup, whose process-wide locks made parallel key exchanges queue behind each other.
/// </summary>
internal static class NativeRsa
{
    private const int Pkcs1Padding = 1;

    private static readonly Lazy<bool> _available = new(Probe);

    public static bool IsAvailable => _available.Value;

    /// <exception cref="CryptographicException">The library refused the key or the message.</exception>
    public static byte[] EncryptPkcs1(ReadOnlySpan<byte> modulus, ReadOnlySpan<byte> exponent, ReadOnlySpan<byte> message)
    {
        var rsa = RSA_new();
        if (rsa == IntPtr.Zero)
            throw new CryptographicException("The system library made no RSA key object");
        try
        {
            var n = BN_bin2bn(ref MemoryMarshal.GetReference(modulus), modulus.Length, IntPtr.Zero);
            var e = BN_bin2bn(ref MemoryMarshal.GetReference(exponent), exponent.Length, IntPtr.Zero);
            // On success the key object owns both numbers.
            if (n == IntPtr.Zero || e == IntPtr.Zero || RSA_set0_key(rsa, n, e, IntPtr.Zero) != 1)
            {
                BN_free(n);
                BN_free(e);
                throw Refused("take the RSA public key");
            }

            var output = new byte[RSA_size(rsa)];
            var written = RSA_public_encrypt(message.Length, ref MemoryMarshal.GetReference(message), ref MemoryMarshal.GetArrayDataReference(output), rsa, Pkcs1Padding);
            if (written != output.Length)
                throw Refused("encrypt to the RSA public key");
            return output;
        }
        finally
        {
            RSA_free(rsa);
        }
    }

    private static CryptographicException Refused(string what)
    {
        // The library's error queue is per thread; the runtime's next call on this one must not find these.
        ERR_clear_error();
        return new CryptographicException($"The system library could not {what}");
    }

    private static bool Probe()
    {
        try
        {
            RSA_free(RSA_new());
            return true;
        }
        catch (Exception ex) when (LibCrypto.IsMissing(ex))
        {
            // No OpenSSL 3 here: the runtime's RSA encrypts instead.
            return false;
        }
    }

    [DllImport(LibCrypto.Name, ExactSpelling = true)]
    private static extern IntPtr RSA_new();

    [DllImport(LibCrypto.Name, ExactSpelling = true)]
    private static extern void RSA_free(IntPtr rsa);

    [DllImport(LibCrypto.Name, ExactSpelling = true)]
    private static extern int RSA_size(IntPtr rsa);

    [DllImport(LibCrypto.Name, ExactSpelling = true)]
    private static extern int RSA_set0_key(IntPtr rsa, IntPtr n, IntPtr e, IntPtr d);

    [DllImport(LibCrypto.Name, ExactSpelling = true)]
    private static extern int RSA_public_encrypt(int length, ref byte from, ref byte to, IntPtr rsa, int padding);

    [DllImport(LibCrypto.Name, ExactSpelling = true)]
    private static extern IntPtr BN_bin2bn(ref byte bytes, int length, IntPtr result);

    [DllImport(LibCrypto.Name, ExactSpelling = true)]
    private static extern void BN_free(IntPtr number);

    [DllImport(LibCrypto.Name, ExactSpelling = true)]
    private static extern void ERR_clear_error();
}
