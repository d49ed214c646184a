/*
 * Checks the adapter that turns a response callback into a simple pair of success flag and error
 * text. OrvCreate.SuccessCallback wraps a handler that records its calls in _outcomes, and the
 * tests either invoke the adapter directly or let a closed peer do so. Comparing the whole list
 * also proves that the handler runs exactly once.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Tests.Server;

public sealed class SuccessCallbackTests : IDisposable
{
    private const string Unknown = "Unknown error";
    private readonly OrvCreate _create = new();
    private readonly List<(bool, string?)> _outcomes = new();
    private readonly InMemoryPeer _peer;

    public SuccessCallbackTests()
    {
        EngineLoop.Reset();
        _peer = InMemoryPeer.CreatePair().Client;
    }

    /// <summary>
    /// Resets the engine loop again after the test, so its state does not carry over to the next
    /// one.
    /// </summary>
    public void Dispose() => EngineLoop.Reset();

    private ResponseCallback Adapter() => _create.SuccessCallback((ok, error) => _outcomes.Add((ok, error)), Unknown);

    [Theory]
    [InlineData(ResponseStatus.Success, "ignored", true, null)]
    [InlineData(ResponseStatus.Success, null, true, null)]
    [InlineData(ResponseStatus.Failed, "Room is full", false, "Room is full")]
    [InlineData(ResponseStatus.Unauthorized, "", false, Unknown)]
    [InlineData(ResponseStatus.Timeout, "Time out", false, "Time out")]
    [InlineData(ResponseStatus.NotConnected, null, false, Unknown)]
    [InlineData(ResponseStatus.Error, null, false, Unknown)]
    public void OutcomeBecomesSuccessOrTheAnswersText(ResponseStatus status, string? answer, bool ok, string? error)
    {
        // A null answer stands for no message at all, while "" is a message with empty text; on
        // failure both must fall back to the default error.
        var response = answer == null ? null : new IncommingMessage(OrvOpCodes.Error, answer.ToBytes(), _peer);

        Adapter()(status, response);

        Assert.Equal([(ok, error)], _outcomes);
    }

    [Fact]
    public void RequestOnAClosedConnectionReportsTheUnknownErrorAtOnce()
    {
        _peer.Disconnect("test");

        _peer.SendMessage(MessageHelper.Create(OrvOpCodes.Error), Adapter());

        // No frame is stepped before this check, so the failure must be reported inside
        // SendMessage itself.
        Assert.Equal([(false, Unknown)], _outcomes);
    }
}
