/*
 * Checks RsaPkcs1Encryption.Encrypt by decrypting its output with the runtime's own RSA, which
 * holds the private key. Key sizes and message lengths sit at the edges of what PKCS#1 v1.5
 * padding allows. Further tests cover the randomness of the padding and the refusal of oversized
 * messages and malformed public keys.
 */
using System.Security.Cryptography;
using System.Text;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Tests.Server.Security;

public sealed class RsaPkcs1EncryptionTests
{
    /// <summary>
    /// The equality works both ways: the library must be available on Linux and reported as
    /// unavailable elsewhere.
    /// </summary>
    [Fact]
    public void TheSystemLibraryEncryptsOnLinux()
    {
        // Without it the cases below only check the runtime's RSA.
        Assert.Equal(OperatingSystem.IsLinux(), NativeRsa.IsAvailable);
    }

    // Moduli of whole limbs and of odd lengths (65, 129 bytes), the smallest and a large key.
    [Theory]
    [InlineData(512)]
    [InlineData(520)]
    [InlineData(1032)]
    [InlineData(2048)]
    [InlineData(3072)]
    public void TheSystemLibraryDecryptsWhatItEncrypts(int bits)
    {
        using var pair = RSA.Create(bits);
        var publicKey = pair.ExportParameters(false);
        // Seeding with the key size gives the same messages on each run, though the key pair
        // itself is new.
        var random = new Random(bits);
        // The padding takes at least 11 bytes, so the last length is the longest that fits: 64 -
        // 11 = 53 for a 512-bit key.
        foreach (var messageLength in new[] { 0, 1, 16, (bits / 8) - 11 })
        {
            var message = new byte[messageLength];
            random.NextBytes(message);

            var encrypted = RsaPkcs1Encryption.Encrypt(publicKey, message);

            // The ciphertext is as long as the modulus in whole bytes, for example 65 for 520
            // bits, so leading zeros must be kept.
            Assert.Equal(bits / 8 + (bits % 8 == 0 ? 0 : 1), encrypted.Length);
            Assert.Equal(message, pair.Decrypt(encrypted, RSAEncryptionPadding.Pkcs1));
        }
    }

    [Fact]
    public void TheSameSecretEncryptsDifferentlyEachTime()
    {
        using var pair = RSA.Create(1024);
        var secret = Encoding.Unicode.GetBytes("1a2b3c4d");

        var first = RsaPkcs1Encryption.Encrypt(pair.ExportParameters(false), secret);
        var second = RsaPkcs1Encryption.Encrypt(pair.ExportParameters(false), secret);

        Assert.NotEqual(first, second);
        Assert.Equal(secret, pair.Decrypt(second, RSAEncryptionPadding.Pkcs1));
    }

    [Fact]
    public void AMessageTooLongForTheKeyIsRefused()
    {
        using var pair = RSA.Create(512);

        // One byte over the limit of 53 for a 64-byte modulus.
        Assert.Throws<CryptographicException>(() => RsaPkcs1Encryption.Encrypt(pair.ExportParameters(false), new byte[54]));
    }

    [Theory]
    [InlineData("even modulus")]
    [InlineData("zero modulus")]
    [InlineData("zero exponent")]
    public void AnEvenOrZeroModulusOrAZeroExponentIsRefused(string fault)
    {
        using var pair = RSA.Create(512);
        var key = pair.ExportParameters(false);
        switch (fault)
        {
            case "even modulus":
                // The last byte is the least significant, so clearing its lowest bit makes the
                // modulus even.
                key.Modulus![^1] &= 0xFE;
                break;
            case "zero modulus":
                key.Modulus = new byte[64];
                break;
            default:
                key.Exponent = [0, 0];
                break;
        }

        var refusal = Assert.Throws<CryptographicException>(() => RsaPkcs1Encryption.Encrypt(key, [1, 2, 3]));
        // The second word of the case name, "modulus" or "exponent", must appear in the message,
        // so the refusal names the faulty part.
        Assert.Contains(fault.Split(' ')[1], refusal.Message, StringComparison.OrdinalIgnoreCase);
    }
}
