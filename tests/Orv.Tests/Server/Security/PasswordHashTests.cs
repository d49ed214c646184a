/*
 * Covers password storage and the hash helpers beneath it. CreateHash produces "count:salt:hash"
 * with the last two in Base64, and ValidatePassword derives the hash again from the count, salt
 * and length found in that text. Stored hashes therefore stay valid when the defaults for new ones
 * change. PBKDF2, SlowEquals and Hash are also tested on their own, against published vectors or
 * small byte arrays.
 */
using System.Security.Cryptography;
using System.Text;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Server.Security;

public sealed class PasswordHashTests
{
    private readonly OrvSecurity _security = new(new InMemoryClientSocket());

    [Fact]
    public void AHashIsSeventyCharactersOfCountSaltAndHashAndIsSaltedAnewEachTime()
    {
        var first = _security.CreateHash("hunter2");
        var second = _security.CreateHash("hunter2");

        // 24 bytes make exactly 32 Base64 characters without padding, so the length is 4 + 1 + 32
        // + 1 + 32 = 70.
        Assert.Matches("^1000:[A-Za-z0-9+/]{32}:[A-Za-z0-9+/]{32}$", first);
        Assert.Equal(70, first.Length);
        // The same password gives two texts because each call draws a new salt, yet both validate
        // below.
        Assert.NotEqual(first, second);
        Assert.True(_security.ValidatePassword("hunter2", first));
        Assert.True(_security.ValidatePassword("hunter2", second));
        Assert.False(_security.ValidatePassword("hunter3", first));
        Assert.False(_security.ValidatePassword("", first));
    }

    [Fact]
    public void ValidationUsesTheCountAndLengthTheStoredTextNames()
    {
        var salt = RandomNumberGenerator.GetBytes(8);
        // Five rounds, an 8-byte salt and a 20-byte hash all differ from what CreateHash uses, so
        // validation succeeds only by following the stored text.
        var hash = OrvSecurity.PBKDF2("pässword", salt, 5, 20);
        var stored = $"5:{Convert.ToBase64String(salt)}:{Convert.ToBase64String(hash)}";
        // Same salt and hash with the count raised from 5 to 6, which must derive different bytes
        // and fail.
        var otherCount = $"6:{Convert.ToBase64String(salt)}:{Convert.ToBase64String(hash)}";

        Assert.True(_security.ValidatePassword("pässword", stored));
        Assert.False(_security.ValidatePassword("pässword", otherCount));
    }

    [Fact]
    public void Pbkdf2IsHmacSha1OverTheUtf8Password()
    {
        // RFC 6070, test case 2.
        var derived = OrvSecurity.PBKDF2("password", Encoding.ASCII.GetBytes("salt"), 2, 20);

        Assert.Equal("EA 6C 01 4D C7 2D 6F 8C CD 1E D9 2A CE 1D 41 F0 D8 DE 89 57", Hex.Of(derived));
    }

    /// <summary>
    /// Missing fields, a count that is not a number or is negative, invalid Base64 and an absent
    /// hash raise an exception. A damaged record is thus told apart from a wrong password, which
    /// returns false.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1000:c2FsdA==")]
    [InlineData("x:c2FsdA==:aGFzaA==")]
    [InlineData("-5:c2FsdA==:aGFzaA==")]
    [InlineData("1000:not base64!:aGFzaA==")]
    [InlineData("1000:c2FsdA==:")]
    public void AMalformedStoredHashRaises(string stored)
    {
        Assert.Throws<FormatException>(() => _security.ValidatePassword("password", stored));
    }

    /// <summary>
    /// Arrays of different length are unequal even when the shorter one matches the start of the
    /// longer, and two empty arrays are equal.
    /// </summary>
    [Theory]
    [InlineData("", "", true)]
    [InlineData("01 02 03", "01 02 03", true)]
    [InlineData("01 02 03", "01 02 04", false)]
    [InlineData("01 02 03", "01 02", false)]
    [InlineData("", "00", false)]
    public void SlowEqualsNeedsTheSameLengthAndBytes(string a, string b, bool equal)
    {
        Assert.Equal(equal, OrvSecurity.SlowEquals(Hex.Bytes(a), Hex.Bytes(b)));
    }

    [Fact]
    public void HashIsSha256OfValueThenSalt()
    {
        // "ab" followed by "c" is the well-known SHA-256 test input "abc". Putting the salt first
        // would hash "cab" and give another digest.
        Assert.Equal(
            "BA 78 16 BF 8F 01 CF EA 41 41 40 DE 5D AE 22 23 B0 03 61 A3 96 17 7A 9C B4 10 FF 61 F2 00 15 AD",
            Hex.Of(OrvSecurity.Hash("ab", Encoding.ASCII.GetBytes("c"))));
    }
}
