namespace HexKnockout.Framework.Net;

/// <summary>Bits of an envelope's flags byte telling which acknowledgement fields follow the payload.</summary>
[Flags]
public enum MessageFlag : byte
{
    AckRequest = 1,
    AckResponse = 2,
}
