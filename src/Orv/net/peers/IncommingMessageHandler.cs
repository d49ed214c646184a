namespace HexKnockout.Framework.Net;

/// <summary>Handles one incoming message.</summary>
public delegate void IncommingMessageHandler(IIncommingMessage message);
