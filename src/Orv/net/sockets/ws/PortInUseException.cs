namespace HexKnockout.Framework.Net;

/// <summary>
/// A server socket could not listen because its port is taken. A host reports it as one line
/// (the message names the port) and ends with a non-zero exit code.
/// </summary>
public sealed class PortInUseException : IOException
{
    public PortInUseException(int port, Exception? innerException)
        : base($"Port {port} is already in use", innerException)
    {
        Port = port;
    }

    public int Port { get; }
}
