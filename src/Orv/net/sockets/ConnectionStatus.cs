namespace HexKnockout.Framework.Net;

/// <summary>Where a client socket's connection stands.</summary>
public enum ConnectionStatus
{
    None = 0,
    Connecting = 1,
    Connected = 2,
    Disconnected = 3,
}
