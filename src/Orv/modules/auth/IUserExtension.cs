using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Auth;

/// <summary>Marks a peer as logged in; other modules read it to learn who the peer is.</summary>
public interface IUserExtension
{
    IPeer Peer { get; }

    /// <summary>The logged-in account's name, as the account holds it.</summary>
    string Username { get; }

    IAccountData? AccountData { get; set; }

    void Load(IAccountData accountData);

    AccountInfoPacket CreateInfoPacket();
}
