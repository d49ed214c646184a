namespace HexKnockout.Framework.Net;

/// <summary>The outcome carried by an answer; one byte on the wire.</summary>
public enum ResponseStatus
{
    Default = 0,
    Success = 1,
    Timeout = 2,
    Error = 3,
    Unauthorized = 4,
    Invalid = 5,
    Failed = 6,
    NotConnected = 7,
    NotHandled = 8,
}
