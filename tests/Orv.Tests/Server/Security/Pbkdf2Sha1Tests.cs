/*
 * Compares the project's own PBKDF2-SHA1 derivation with the one in the .NET runtime, which serves
 * as the reference. A fixed table aims at the block boundaries of SHA-1 and HMAC, and a random run
 * covers combinations the table leaves out. The first test makes sure that on Linux the native
 * function is really in use, and the last checks that counts and lengths of zero are refused.
 */
using System.Security.Cryptography;
using System.Text;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Tests.Server.Security;

public sealed class Pbkdf2Sha1Tests
{
    /// <summary>
    /// Availability must match the platform in both directions: true on Linux and false elsewhere.
    /// </summary>
    [Fact]
    public void TheBlockFunctionOfTheSystemLibraryIsUsedOnLinux()
    {
        // Without it every derivation below compares the runtime's function with itself.
        Assert.Equal(OperatingSystem.IsLinux(), NativeSha1.IsAvailable);
    }

    // Salt lengths around 51 to 56 bytes put the padding of the first round on one block or two;
    // keys past 64 bytes are hashed first; outputs cut the last digest short or take several.
    [Theory]
    [InlineData("1a2b3c4d", "HexKnockoutV20", 1000, 32)]
    [InlineData("", "HexKnockoutV20", 1000, 32)]
    [InlineData("pässwörd", "saltsalt", 1, 20)]
    [InlineData("x", "saltsalt", 2, 24)]
    [InlineData("a longer password", "", 3, 41)]
    [InlineData("k", "123456789012345678901234567890123456789012345678901", 7, 60)]
    [InlineData("k", "1234567890123456789012345678901234567890123456789012", 7, 20)]
    [InlineData("k", "12345678901234567890123456789012345678901234567890123456", 7, 20)]
    [InlineData("k", "123456789012345678901234567890123456789012345678901234567890", 7, 1)]
    [InlineData("k", "1234567890123456789012345678901234567890123456789012345678901234567890123456789012345678901234567890", 7, 20)]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890123", "HexKnockoutV20", 5, 32)]
    [InlineData("01234567890123456789012345678901234567890123456789012345678901234", "HexKnockoutV20", 5, 32)]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890123456789012345678901234567890123456789012345678901234567890123456789", "s", 5, 32)]
    public void GivesTheBytesOfTheRuntimesDerivation(string password, string salt, int iterations, int outputBytes)
    {
        var passwordBytes = Encoding.UTF8.GetBytes(password);
        var saltBytes = Encoding.UTF8.GetBytes(salt);

        // The first round hashes a 64-byte key block and then the salt with a four-byte block
        // number. A 51-byte salt needs 51 + 4 + 1 + 8 = 64 bytes with SHA-1's padding and fills
        // one block; 52 bytes need a second. For the output, 41 bytes take two whole 20-byte
        // digests and one byte of a third.
        var derived = Pbkdf2Sha1.Derive(passwordBytes, saltBytes, iterations, outputBytes);

        Assert.Equal(Rfc2898DeriveBytes.Pbkdf2(passwordBytes, saltBytes, iterations, HashAlgorithmName.SHA1, outputBytes), derived);
    }

    [Fact]
    public void RandomSecretsAndSaltsGiveTheRuntimesBytes()
    {
        // The seed fixes the lengths and counts, while the password and salt bytes differ on each
        // run. The upper bound of Next is exclusive.
        var random = new Random(17);
        for (var i = 0; i < 50; i++)
        {
            var password = RandomNumberGenerator.GetBytes(random.Next(0, 100));
            // Up to 129 bytes, so the salt can cover more than two 64-byte SHA-1 blocks.
            var salt = RandomNumberGenerator.GetBytes(random.Next(0, 130));
            var iterations = random.Next(1, 40);
            // From 1 to 69 bytes, which takes between one and four digests.
            var outputBytes = random.Next(1, 70);

            Assert.Equal(Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA1, outputBytes),
                Pbkdf2Sha1.Derive(password, salt, iterations, outputBytes));
        }
    }

    /// <summary>
    /// Each row has one zero and one valid value, so the exception can come from the zero alone.
    /// </summary>
    [Theory]
    [InlineData(0, 32)]
    [InlineData(1000, 0)]
    public void ACountOrLengthBelowOneIsRefused(int iterations, int outputBytes)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Pbkdf2Sha1.Derive("k"u8, "s"u8, iterations, outputBytes));
    }
}
