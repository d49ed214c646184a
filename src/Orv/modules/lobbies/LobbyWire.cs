using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>The one reading rule the lobby packets share beyond the common encodings.</summary>
internal static class LobbyWire
{
    /// <summary>An int32 item count; a negative one can only be forged and fails the read.</summary>
    public static int ReadCount(EndianBinaryReader reader)
    {
        var count = reader.ReadInt32();
        if (count < 0)
            throw new InvalidDataException($"Item count {count} is negative");
        return count;
    }
}
