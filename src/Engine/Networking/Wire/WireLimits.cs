using System.Text;

namespace HexKnockout.Engine.Networking.Wire;

/// <summary>The bounds every received message is held to.</summary>
internal static class WireLimits
{
    /// <summary>Longest string a message may carry; names and tokens are far shorter.</summary>
    public const int MaxStringBytes = 4096;

    /// <summary>Largest batch one connection may hand over at once (a full spawn burst fits easily).</summary>
    public const int MaxPacketBytes = 256 * 1024;

    /// <summary>Behaviours per object, members per behaviour: the indexes on the wire are bytes.</summary>
    public const int MaxIndex = 255;

    public static readonly UTF8Encoding StrictUtf8 = new(false, true);
}
