using System.Security.Cryptography;
using System.Xml.Serialization;

namespace HexKnockout.OrvLoad;

/// <summary>
/// A client's RSA key pair and the text of its public half as the key request carries it: the
/// public parameters written by the standard XML serializer.
/// </summary>
public sealed class KeyPair : IDisposable
{
    private static readonly XmlSerializer _parametersXml = new(typeof(RSAParameters));

    private KeyPair(RSA rsa, string publicKeyXml)
    {
        Rsa = rsa;
        PublicKeyXml = publicKeyXml;
    }

    /// <summary>The pair itself; not safe for two threads at once, so its users lock the pair.</summary>
    public RSA Rsa { get; }

    public string PublicKeyXml { get; }

    public static KeyPair Create(int bits)
    {
        var rsa = RSA.Create(bits);
        using var text = new StringWriter();
        _parametersXml.Serialize(text, rsa.ExportParameters(includePrivateParameters: false));
        return new KeyPair(rsa, text.ToString());
    }

    public void Dispose() => Rsa.Dispose();
}
