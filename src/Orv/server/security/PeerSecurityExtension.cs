using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

/// <summary>A connected peer's security state on the master, attached by the host when the peer connects.</summary>
public sealed class PeerSecurityExtension
{
    public int PermissionLevel { get; set; }

    /// <summary>The secret agreed with the peer; null until it completed a key exchange. Never logged.</summary>
    public string? AesKey { get; set; }

    /// <summary>The RSA cipher text of <see cref="AesKey"/> that was sent to the peer.</summary>
    public byte[]? AesKeyEncrypted { get; set; }

    /// <summary>The peer's key requests waiting for an exchange that runs on a worker; null when none runs.</summary>
    internal List<IIncommingMessage>? AesKeyRequests { get; set; }

    public Guid UniqueGuid { get; set; }

    /// <summary>Wrong permission keys the peer presented.</summary>
    public int WrongPermissionKeys { get; set; }

    /// <summary>Set once the peer logged in or presented a valid permission key; the host keeps only such peers for long.</summary>
    public bool IsIdentified { get; set; }
}
