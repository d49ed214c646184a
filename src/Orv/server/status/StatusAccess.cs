using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace HexKnockout.Framework.Server;

/// <summary>
/// Who may read the status server: anyone who can reach a loopback address; on any other address
/// only a caller with the access token, which a server off loopback must have.
/// </summary>
internal static class StatusAccess
{
    public const string Scheme = "Bearer";

    /// <summary>The address to bind, or null when <paramref name="address"/> is neither an IP address nor "localhost".</summary>
    public static IPAddress? ParseAddress(string? address)
    {
        if (string.Equals(address?.Trim(), "localhost", StringComparison.OrdinalIgnoreCase))
            return IPAddress.Loopback;
        return IPAddress.TryParse(address?.Trim(), out var parsed) ? parsed : null;
    }

    /// <summary>Whether a server on <paramref name="address"/> may run with <paramref name="token"/>.</summary>
    public static bool MayServe(IPAddress address, string? token) =>
        IPAddress.IsLoopback(address) || !string.IsNullOrEmpty(token);

    /// <summary>
    /// Whether the Authorization header value <paramref name="authorization"/> carries
    /// <paramref name="token"/>; always true when no token is set. Compared in fixed time, so the
    /// answer's timing tells nothing about how much of a guess was right.
    /// </summary>
    public static bool IsAllowed(string? token, string? authorization)
    {
        if (string.IsNullOrEmpty(token))
            return true;
        if (authorization == null || !authorization.StartsWith(Scheme + " ", StringComparison.OrdinalIgnoreCase))
            return false;
        var presented = SHA256.HashData(Encoding.UTF8.GetBytes(authorization[(Scheme.Length + 1)..].Trim()));
        var expected = SHA256.HashData(Encoding.UTF8.GetBytes(token));
        return CryptographicOperations.FixedTimeEquals(presented, expected);
    }
}
