/*
 * Pairs a profile with a peer so that a request handler can get from the requesting peer to its
 * profile; both are required and fixed at construction.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>Hangs a logged-in client's profile on its peer.</summary>
public class ProfileExtension
{
    public ProfileExtension(ObservableServerProfile profile, IPeer peer)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(peer);
        Profile = profile;
        Peer = peer;
    }

    public string Username => Profile.Username;

    public ObservableServerProfile Profile { get; }

    public IPeer Peer { get; }
}
