/*
 * Pins the encrypted format of OrvSecurity, so that blobs stay readable between a client and a
 * server. A blob is a four-byte little-endian IV length, the 16-byte IV and AES-CBC ciphertext;
 * for byte arrays the plaintext begins with its own length in big-endian order, while texts have
 * no such prefix. The key is derived from the secret and the Salt property, so both sides need the
 * same pair. The remaining tests cover wrong keys, cut-off blobs and refused salts.
 */
using System.Security.Cryptography;
using System.Text;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Server.Security;

public sealed class CipherTests
{
    private const string Secret = "1a2b3c4d";
    /// <summary>
    /// The socket is never connected, as encryption and decryption need no connection.
    /// </summary>
    private readonly OrvSecurity _security = new(new InMemoryClientSocket()) { Salt = "SaltOfFourteen" };

    /// <summary>
    /// The length is 20 bytes of header plus the padded plaintext, itself four bytes longer than
    /// the data. For 11 bytes, 15 pad to 16 and give 36. For 12 bytes, 16 already fill a block, so
    /// PKCS7 adds a whole one: 20 + 32 = 52.
    /// </summary>
    [Theory]
    [InlineData(0, 36)]
    [InlineData(11, 36)]
    [InlineData(12, 52)]
    [InlineData(1000, 1028)]
    public void TheBlobHasTheDocumentedLengthAndDecryptsBack(int dataLength, int blobLength)
    {
        var data = RandomNumberGenerator.GetBytes(dataLength);

        var blob = _security.EncryptAES(data, Secret);

        Assert.Equal(blobLength, blob.Length);
        Assert.Equal("10 00 00 00", Hex.Of(blob[..4]));
        Assert.Equal(data, _security.DecryptAES(blob, Secret));
    }

    [Fact]
    public void TheBlobIsIvThenCbcOfTheBigEndianLengthAndTheData()
    {
        var blob = _security.EncryptAES([0xAA, 0xBB, 0xCC], Secret);

        using var aes = Aes.Create();
        // Rebuilds the key without OrvSecurity: 1000 rounds of PBKDF2 with SHA-1, giving 32 bytes
        // for AES-256. Changing any of these values makes existing blobs unreadable.
        aes.Key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(Secret), Encoding.ASCII.GetBytes("SaltOfFourteen"), 1000, HashAlgorithmName.SHA1, 32);
        // Bytes 4 to 19 are the IV, and the ciphertext starts at 20.
        var plain = aes.DecryptCbc(blob.AsSpan(20), blob[4..20], PaddingMode.PKCS7);

        Assert.Equal("00 00 00 03 AA BB CC", Hex.Of(plain));
    }

    [Fact]
    public void EachEncryptionHasItsOwnIv()
    {
        var data = Encoding.UTF8.GetBytes("same data");

        var first = _security.EncryptAES(data, Secret);
        var second = _security.EncryptAES(data, Secret);

        // Equal data under an equal key must still differ, because each call draws a new IV.
        Assert.NotEqual(first, second);
        Assert.Equal(data, _security.DecryptAES(second, Secret));
    }

    [Fact]
    public void AnotherSecretOrSaltCannotDecrypt()
    {
        var blob = _security.EncryptAES(Encoding.UTF8.GetBytes("a log-in dictionary"), Secret);
        var otherDeployment = new OrvSecurity(new InMemoryClientSocket()) { Salt = "AnotherSalt123" };

        Assert.ThrowsAny<CryptographicException>(() => _security.DecryptAES(blob, "ffffffff"));
        Assert.ThrowsAny<CryptographicException>(() => otherDeployment.DecryptAES(blob, Secret));
    }

    [Fact]
    public void ASaltSetAfterUseKeysTheSameSecretAnew()
    {
        var data = Encoding.UTF8.GetBytes("a log-in dictionary");
        // Uses the secret once under the old salt, so that a key remembered for the secret alone
        // would show up as a failure below.
        _security.EncryptAES(data, Secret);
        var otherDeployment = new OrvSecurity(new InMemoryClientSocket()) { Salt = "AnotherSalt123" };

        _security.Salt = "AnotherSalt123";

        Assert.Equal(data, otherDeployment.DecryptAES(_security.EncryptAES(data, Secret), Secret));
    }

    /// <summary>
    /// The first two rows are shorter than the four-byte length. The third announces 16 bytes and
    /// holds three. The last two announce 2147483647 and, read as a signed int, -1, so the length
    /// must be checked before it is used.
    /// </summary>
    [Theory]
    [InlineData("", "Stream did not contain properly formatted byte array")]
    [InlineData("10 00 00", "Stream did not contain properly formatted byte array")]
    [InlineData("10 00 00 00 01 02 03", "Did not read byte array properly")]
    [InlineData("FF FF FF 7F 00", "Did not read byte array properly")]
    [InlineData("FF FF FF FF 00", "Did not read byte array properly")]
    public void ATruncatedBlobIsRefusedWithoutReadingPastIt(string blob, string error)
    {
        var raised = Assert.Throws<InvalidDataException>(() => _security.DecryptAES(Hex.Bytes(blob), Secret));

        Assert.Equal(error, raised.Message);
    }

    [Fact]
    public void ABlobWhoseBlockAnnouncesMoreThanItHoldsIsRefused()
    {
        // EncryptStringAES writes no inner length, so DecryptAES meets the UTF-8 bytes 7F C3 BF
        // where it expects a four-byte length.
        var blob = _security.EncryptStringAES("\u007f\u00ff", Secret);

        Assert.Throws<InvalidDataException>(() => _security.DecryptAES(Convert.FromBase64String(blob), Secret));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Merhaba dünya, şimdi oyna!")]
    public void TextsTravelAsBase64WithoutALengthPrefix(string text)
    {
        var cipherText = _security.EncryptStringAES(text, Secret);

        var utf8Length = Encoding.UTF8.GetByteCount(text);
        // PKCS7 always adds 1 to 16 bytes. An empty text gives 20 + 16 = 36; the Turkish one has
        // 26 characters but 28 bytes, which pad to 32 and give 52.
        Assert.Equal(20 + (16 * ((utf8Length / 16) + 1)), Convert.FromBase64String(cipherText).Length);
        Assert.Equal(text, _security.DecryptStringAES(cipherText, Secret));
    }

    [Theory]
    [InlineData("")]
    [InlineData("has space")]
    [InlineData("şifre")]
    public void ASaltOtherThanAsciiLettersAndDigitsIsRefused(string salt)
    {
        Assert.Throws<ArgumentException>(() => _security.Salt = salt);
        // A refused salt must leave the previous one in force.
        Assert.Equal("SaltOfFourteen", _security.Salt);
    }
}
