using System.Security.Cryptography;
using System.Xml;

namespace HexKnockout.Framework.Server;

/// <summary>
/// The text form of an RSA public key that travels in the key exchange: an XML document with the
/// root "RSAParameters" and the Base64 children "Modulus" and "Exponent".
/// </summary>
internal static class RsaPublicKeyXml
{
    /// <summary>Far above any real key (a 16384-bit modulus is under 3 KiB of Base64), far below harm.</summary>
    public const int MaxLength = 16 * 1024;

    /// <summary>Shortest modulus taken by default, in bits.</summary>
    public const int MinModulusBits = 512;

    /// <summary>Longest modulus taken by default, in bits; longer ones only cost the master time.</summary>
    public const int MaxModulusBits = 4096;

    // 65537, the public exponent every key generator uses.
    private static readonly byte[] _usualExponent = [0x01, 0x00, 0x01];

    private const string RootName = "RSAParameters";
    private const string ModulusName = "Modulus";
    private const string ExponentName = "Exponent";
    private const string XsiNamespace = "http://www.w3.org/2001/XMLSchema-instance";
    private const string XsdNamespace = "http://www.w3.org/2001/XMLSchema";

    /// <summary>Writes the public half of <paramref name="key"/> the way a serializer writes it to a string.</summary>
    public static string Write(RSAParameters key)
    {
        ArgumentNullException.ThrowIfNull(key.Modulus);
        ArgumentNullException.ThrowIfNull(key.Exponent);
        using var text = new StringWriter();
        using (var writer = XmlWriter.Create(text, new XmlWriterSettings { Indent = true }))
        {
            writer.WriteStartDocument();
            writer.WriteStartElement(RootName);
            writer.WriteAttributeString("xmlns", "xsi", null, XsiNamespace);
            writer.WriteAttributeString("xmlns", "xsd", null, XsdNamespace);
            writer.WriteElementString(ModulusName, Convert.ToBase64String(key.Modulus));
            writer.WriteElementString(ExponentName, Convert.ToBase64String(key.Exponent));
            writer.WriteEndElement();
            writer.WriteEndDocument();
        }

        return text.ToString();
    }

    /// <summary>
    /// Reads the modulus and exponent and nothing else; anything else in the document is ignored.
    /// The text comes from the network, so DTDs, external entities and oversized input are refused.
    /// </summary>
    /// <exception cref="FormatException">The text is not a public key in this form.</exception>
    public static RSAParameters Read(string xml) => Read(xml, MinModulusBits, MaxModulusBits);

    /// <inheritdoc cref="Read(string)"/>
    public static RSAParameters Read(string xml, int minBits, int maxBits)
    {
        ArgumentNullException.ThrowIfNull(xml);
        if (xml.Length > MaxLength)
            throw new FormatException($"The RSA public key text is {xml.Length} characters long; at most {MaxLength} are accepted");

        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxLength,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            IgnoreWhitespace = true,
        };

        byte[]? modulus = null;
        byte[]? exponent = null;
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), settings);
            reader.MoveToContent();
            if (reader.NodeType != XmlNodeType.Element || reader.LocalName != RootName)
                throw new FormatException($"The RSA public key text does not have the root element {RootName}");
            if (!reader.IsEmptyElement)
            {
                reader.ReadStartElement();
                while (reader.MoveToContent() == XmlNodeType.Element)
                {
                    switch (reader.LocalName)
                    {
                        case ModulusName:
                            modulus = ReadBase64(reader, ModulusName);
                            break;
                        case ExponentName:
                            exponent = ReadBase64(reader, ExponentName);
                            break;
                        default:
                            reader.Skip();
                            break;
                    }
                }
            }
        }
        catch (XmlException ex)
        {
            throw new FormatException("The RSA public key text is not well-formed XML: " + ex.Message, ex);
        }

        if (modulus == null || modulus.Length == 0)
            throw new FormatException($"The RSA public key text has no {ModulusName}");
        if (exponent == null || exponent.Length == 0)
            throw new FormatException($"The RSA public key text has no {ExponentName}");

        var bits = ModulusBits(modulus);
        if (bits < minBits || bits > maxBits)
            throw new FormatException($"The RSA public key has a {bits}-bit modulus; {minBits} to {maxBits} bits are accepted");
        if (!exponent.AsSpan().TrimStart((byte)0).SequenceEqual(_usualExponent))
            throw new FormatException("The RSA public key has an unusual exponent; only 65537 is accepted");
        return new RSAParameters { Modulus = modulus, Exponent = exponent };
    }

    private static int ModulusBits(byte[] modulus)
    {
        var significant = modulus.AsSpan().TrimStart((byte)0);
        return significant.IsEmpty ? 0 : ((significant.Length - 1) * 8) + (32 - System.Numerics.BitOperations.LeadingZeroCount((uint)significant[0]));
    }

    private static byte[] ReadBase64(XmlReader reader, string name)
    {
        var text = reader.ReadElementContentAsString();
        try
        {
            return Convert.FromBase64String(text.Trim());
        }
        catch (FormatException ex)
        {
            throw new FormatException($"The {name} of the RSA public key is not Base64", ex);
        }
    }
}
