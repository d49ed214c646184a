/*
 * Answers two questions about online users from memory, without touching account storage: how many
 * there are, and which account stands behind a peer id. The second is checked against the asking
 * peer's permission level before the id is even read.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Auth;

public partial class AuthModule
{
    protected virtual void HandleGetLoggedInCount(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        // Guests are included, because FinalizeLogIn lists them as well.
        message.Respond(LoggedInUsers.Count, ResponseStatus.Success);
    }

    protected virtual void HandleGetPeerAccountInfo(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!HasGetPeerInfoPermissions(message.Peer))
        {
            message.Respond("Unauthorized", ResponseStatus.Unauthorized);
            return;
        }

        var peer = Server?.GetPeer(message.AsInt());
        if (peer == null)
        {
            message.Respond("Peer with a given ID is not in the game", ResponseStatus.Error);
            return;
        }

        var user = peer.GetExtension<IUserExtension>();
        // A connected peer that has not logged in is answered with Failed, an unknown id with
        // Error, so the asker can tell them apart.
        if (user == null)
        {
            message.Respond("Peer has not been authenticated", ResponseStatus.Failed);
            return;
        }

        message.Respond(new PeerAccountInfoPacket
        {
            PeerId = peer.Id,
            Username = user.Username,
            Properties = user.AccountData?.Properties ?? [],
        }, ResponseStatus.Success);
    }
}
