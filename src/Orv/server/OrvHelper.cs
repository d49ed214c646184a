using System.Security.Cryptography;

namespace HexKnockout.Framework.Server;

/// <summary>Small shared helpers of the framework.</summary>
public sealed class OrvHelper
{
    private const int GuidTextLength = 36;

    /// <summary>
    /// The first <paramref name="length"/> characters of a fresh version-4 GUID in its
    /// 36-character "8-4-4-4-12" lowercase form; up to 8 characters are hexadecimal digits only.
    /// </summary>
    /// <remarks>
    /// Channel keys, confirmation codes and spawn codes come from here, so the GUID is built from
    /// the OS cryptographic generator rather than trusting how <see cref="Guid.NewGuid"/> is seeded.
    /// </remarks>
    public string CreateRandomString(int length)
    {
        if (length < 0)
            throw new ArgumentOutOfRangeException(null, "length cannot be less than zero.");
        if (length > GuidTextLength)
            throw new ArgumentOutOfRangeException(null, "length cannot be greater than 36.");

        Span<byte> bytes = stackalloc byte[16];
        RandomNumberGenerator.Fill(bytes);
        // Byte 7 holds the version nibble and byte 8 the variant bits in Guid's byte layout.
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes).ToString("D")[..length];
    }
}
