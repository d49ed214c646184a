using System.Net;

namespace HexKnockout.Game.Online;

/// <summary>Decides whether a master address is this machine, where the client may start a server of its own.</summary>
public static class LocalMaster
{
    /// <summary>True for nothing configured, "localhost" and any loopback address.</summary>
    public static bool IsThisMachine(string? address)
    {
        if (string.IsNullOrWhiteSpace(address))
            return true;
        var trimmed = address.Trim();
        if (trimmed.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            return true;
        return IPAddress.TryParse(trimmed, out var parsed) && IPAddress.IsLoopback(parsed);
    }
}
