namespace HexKnockout.Framework.Net;

/// <summary>How reading one WebSocket message ended.</summary>
internal enum WsReadOutcome
{
    /// <summary>A whole binary message arrived.</summary>
    Message,

    /// <summary>The other side sent its close frame.</summary>
    Closed,

    /// <summary>A text message arrived; envelopes travel only as binary messages.</summary>
    Text,

    /// <summary>The message grew past the size limit before it ended.</summary>
    TooBig,
}
