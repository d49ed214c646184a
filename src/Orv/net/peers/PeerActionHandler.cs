namespace HexKnockout.Framework.Net;

/// <summary>A peer event such as a connection or a disconnection.</summary>
public delegate void PeerActionHandler(IPeer peer);
