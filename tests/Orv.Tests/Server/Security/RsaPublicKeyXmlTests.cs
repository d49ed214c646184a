/*
 * Checks that RsaPublicKeyXml writes a public key as XML and reads it back, and that Read is
 * strict about what it accepts. Round-trip tests use one generated key shared by the class, while
 * refusals are driven by two tables of inputs with a fragment of the expected message. Refused
 * input must surface as FormatException, whatever the underlying cause, so callers have one
 * exception type to handle.
 */
using System.Security.Cryptography;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Tests.Server.Security;

public sealed class RsaPublicKeyXmlTests
{
    /// <summary>
    /// Only the public half is exported, so the private fields of this value are null.
    /// </summary>
    private static readonly RSAParameters _key = MakeKey();

    private static RSAParameters MakeKey()
    {
        using var rsa = RSA.Create(1024);
        return rsa.ExportParameters(false);
    }

    private static string Modulus => Convert.ToBase64String(_key.Modulus!);

    [Fact]
    public void TheWrittenFormHasADeclarationAndNamespacesAndReadsBack()
    {
        var text = RsaPublicKeyXml.Write(_key);

        Assert.StartsWith("<?xml", text);
        Assert.Contains("xmlns:xsi=", text);
        // D is the private exponent, which must not appear in a written public key.
        Assert.DoesNotContain("<D>", text);
        var read = RsaPublicKeyXml.Read(text);
        Assert.Equal(_key.Modulus, read.Modulus);
        Assert.Equal(_key.Exponent, read.Exponent);
    }

    [Fact]
    public void OnlyModulusAndExponentAreTakenAndADefaultNamespaceIsAccepted()
    {
        var text = $"<RSAParameters xmlns=\"urn:any\"><!-- a client --><Modulus>{Modulus}</Modulus><D>AAAA</D><Exponent>AQAB</Exponent></RSAParameters>";

        var read = RsaPublicKeyXml.Read(text);

        Assert.Equal(_key.Modulus, read.Modulus);
        // AQAB is Base64 for the bytes 01 00 01, the exponent 65537.
        Assert.Equal([1, 0, 1], read.Exponent);
        // The D element in the text is skipped rather than rejected or copied into the result.
        Assert.Null(read.D);
    }

    /// <summary>
    /// Each row pairs a text with part of its error. An empty root reports the Modulus, so that is
    /// checked before the Exponent. Markup nested inside Modulus gets the same message as broken
    /// XML, and the 20,000-character row exceeds the length limit of 16384.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "<!DOCTYPE RSAParameters [<!ENTITY x \"y\">]><RSAParameters><Modulus>AQAB</Modulus><Exponent>AQAB</Exponent></RSAParameters>", "not well-formed XML" },
        { "<RSAParameters><Modulus>AQAB</Modulus></RSAParameters>", "has no Exponent" },
        { "<RSAParameters><Exponent>AQAB</Exponent></RSAParameters>", "has no Modulus" },
        { "<RSAParameters/>", "has no Modulus" },
        { "<Key><Modulus>AQAB</Modulus><Exponent>AQAB</Exponent></Key>", "root element RSAParameters" },
        { "<RSAParameters><Modulus>***</Modulus><Exponent>AQAB</Exponent></RSAParameters>", "Modulus of the RSA public key is not Base64" },
        { "<RSAParameters><Modulus><b>AQAB</b></Modulus></RSAParameters>", "not well-formed XML" },
        { "not xml at all", "not well-formed XML" },
        { "", "not well-formed XML" },
        { "<RSAParameters><Modulus>" + new string('A', 20_000) + "</Modulus></RSAParameters>", "at most 16384 are accepted" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void TextsThatAreNotAPublicKeyAreRefusedClearly(string text, string error)
    {
        var raised = Assert.Throws<FormatException>(() => RsaPublicKeyXml.Read(text));

        Assert.Contains(error, raised.Message);
    }

    /// <summary>
    /// A null error means the key is accepted. AAEAAQ== is 00 01 00 01, still 65537 despite its
    /// leading zero; Aw== is 3, and AQAAAQ== is 01 00 00 01, or 16777217.
    /// </summary>
    public static TheoryData<int, string, string?> KeySizes => new()
    {
        { 511, "AQAB", "511-bit modulus; 512 to 4096 bits are accepted" },
        { 512, "AQAB", null },
        { 4096, "AAEAAQ==", null },
        { 4097, "AQAB", "4097-bit modulus" },
        { 2048, "Aw==", "only 65537 is accepted" },
        { 2048, "AQAAAQ==", "only 65537 is accepted" },
    };

    [Theory]
    [MemberData(nameof(KeySizes))]
    public void OnlyModuliOf512To4096BitsWithTheUsualExponentAreTaken(int bits, string exponent, string? error)
    {
        // The top bit set makes the modulus exactly that long; the value itself need not be a real key.
        var modulus = new byte[(bits + 7) / 8];
        // For 511 bits the array has 64 bytes and the first becomes 1 << 6; for 4097 bits it has
        // 513 bytes and the first becomes 1.
        modulus[0] = (byte)(1 << ((bits - 1) % 8));
        // Sets the lowest bit, which keeps the modulus odd as a real one is.
        modulus[^1] = 1;
        var text = $"<RSAParameters><Modulus>{Convert.ToBase64String(modulus)}</Modulus><Exponent>{exponent}</Exponent></RSAParameters>";

        if (error == null)
        {
            Assert.Equal(modulus, RsaPublicKeyXml.Read(text).Modulus);
            return;
        }

        Assert.Contains(error, Assert.Throws<FormatException>(() => RsaPublicKeyXml.Read(text)).Message);
    }
}
