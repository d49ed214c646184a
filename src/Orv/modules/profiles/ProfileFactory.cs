using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>Makes the profile of a user who logged in on <paramref name="clientPeer"/>.</summary>
public delegate ObservableServerProfile ProfileFactory(string username, IPeer clientPeer);
