namespace HexKnockout.Framework.Net;

/// <summary>One read from a WebSocket: the outcome and, for <see cref="WsReadOutcome.Message"/>, its bytes.</summary>
internal readonly record struct WsReadResult(WsReadOutcome Outcome, byte[]? Message);
