namespace HexKnockout.Engine.Networking.Wire;

/// <summary>Bytes from the network that do not form a valid message.</summary>
internal sealed class NetFormatException(string message) : Exception(message);
