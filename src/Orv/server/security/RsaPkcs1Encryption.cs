using System.Security.Cryptography;

namespace HexKnockout.Framework.Server;

/// <summary>
/// RSA encryption with PKCS #1 v1.5 padding to a peer's public key, as the key exchange sends
/// its secret: through <see cref="NativeRsa"/> where the system library is there, else the runtime's RSA.
/// </summary>
internal static class RsaPkcs1Encryption
{
    // 0x00, 0x02, at least eight random bytes that are not zero, 0x00, then the message.
    private const int MinPaddingBytes = 11;

    /// <exception cref="CryptographicException">The key is no usable RSA key or the message does not fit it.</exception>
    public static byte[] Encrypt(RSAParameters publicKey, ReadOnlySpan<byte> message)
    {
        var modulus = publicKey.Modulus.AsSpan().TrimStart((byte)0);
        var exponent = publicKey.Exponent.AsSpan().TrimStart((byte)0);

        // Checked here so both ways refuse the same keys; an even modulus has no Montgomery form
        // and a zero exponent would send the secret in clear.
        if (modulus.IsEmpty || (modulus[^1] & 1) == 0)
            throw new CryptographicException("The RSA modulus is not an odd number");
        if (exponent.IsEmpty)
            throw new CryptographicException("The RSA exponent is zero");
        if (message.Length > modulus.Length - MinPaddingBytes)
            throw new CryptographicException($"A {message.Length}-byte message does not fit a {modulus.Length}-byte RSA key");

        if (NativeRsa.IsAvailable)
            return NativeRsa.EncryptPkcs1(modulus, exponent, message);

        using var rsa = RSA.Create();
        rsa.ImportParameters(publicKey);
        return rsa.Encrypt(message.ToArray(), RSAEncryptionPadding.Pkcs1);
    }
}
