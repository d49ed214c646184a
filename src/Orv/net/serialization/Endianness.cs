namespace HexKnockout.Framework.Net;

/// <summary>The two byte orders a converter can produce.</summary>
public enum Endianness
{
    LittleEndian = 0,
    BigEndian = 1,
}
