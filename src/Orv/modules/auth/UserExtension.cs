/*
 * Ties a peer to its account: Load or the AccountData setter supplies the account, and the name
 * and info packet are read from it on demand.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Auth;

/// <summary>The user extension the auth module attaches to a peer that logged in.</summary>
public class UserExtension : IUserExtension
{
    public UserExtension(IPeer peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        Peer = peer;
    }

    public IPeer Peer { get; }

    public string Username => AccountData?.Username ?? string.Empty;

    public IAccountData? AccountData { get; set; }

    public void Load(IAccountData accountData)
    {
        ArgumentNullException.ThrowIfNull(accountData);
        AccountData = accountData;
    }

    /// <summary>
    /// Without an account this gives an empty name, false flags and an empty map.
    /// </summary>
    public AccountInfoPacket CreateInfoPacket() => new()
    {
        Username = Username,
        IsAdmin = AccountData?.IsAdmin ?? false,
        IsGuest = AccountData?.IsGuest ?? false,
        Properties = AccountData?.Properties ?? [],
    };
}
