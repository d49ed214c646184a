namespace HexKnockout.Framework.Net;

/// <summary>
/// Receives the outcome of one request, exactly once: the answer, the shared time-out answer with
/// <see cref="ResponseStatus.Timeout"/>, or no message with <see cref="ResponseStatus.NotConnected"/>.
/// </summary>
public delegate void ResponseCallback(ResponseStatus status, IIncommingMessage? response);
