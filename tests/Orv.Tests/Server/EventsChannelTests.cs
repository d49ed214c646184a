/*
 * Pins down how EventsChannel delivers events: the order of handlers, what Fire returns, what
 * happens when a handler throws or edits the list, and how promises are numbered and finished.
 * Handlers write into _calls, which the tests compare with the expected sequence. The channel's
 * second constructor argument chooses between logging a handler's exception and letting it reach
 * the caller of Fire. Logging is isolated for each test, so the recorded lines belong to that
 * test's channel.
 */
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.Logging;

namespace HexKnockout.Framework.Tests.Server;

public sealed class EventsChannelTests : IDisposable
{
    /// <summary>
    /// Runs as a field initialiser, before the constructor body calls LogManager.Initialize, so
    /// that call already works on the isolated registry; Dispose ends the isolation.
    /// </summary>
    private readonly IDisposable _registry = LogManager.IsolateForTests();
    private readonly RecordingAppender _log = new();
    private readonly List<string> _calls = new();

    public EventsChannelTests() => LogManager.Initialize([_log.Handler], LogLevel.All);

    public void Dispose() => _registry.Dispose();

    /// <summary>
    /// Returns a new delegate on each call, so a test that unsubscribes has to keep the instance it
    /// subscribed. Missing arguments are written as "null".
    /// </summary>
    private EventsChannel.EventHandler Recorder(string name) =>
        (arg1, arg2) => _calls.Add($"{name}({arg1 ?? "null"}, {arg2 ?? "null"})");

    [Fact]
    public void FireWithoutSubscribersReturnsFalse()
    {
        var channel = new EventsChannel("test", false);
        var handler = Recorder("a");
        channel.SubscribeManual("other", handler);
        // Subscribing and unsubscribing leaves "gone" with no handlers, so Fire has to return
        // false for an emptied event as well as for an unknown one.
        channel.SubscribeManual("gone", handler);
        channel.Unsubscribe("gone", handler);

        Assert.False(channel.Fire("nobody"));
        Assert.False(channel.Fire("gone"));
        Assert.Empty(_calls);
    }

    [Fact]
    public void FireCallsHandlersInSubscriptionOrderWithMissingArgumentsAsNull()
    {
        var channel = new EventsChannel("test", false);
        channel.SubscribeManual("e", Recorder("a"));
        channel.SubscribeManual("e", Recorder("b"));

        Assert.True(channel.Fire("e"));
        channel.Fire("e", 1);
        channel.Fire("e", 1, "two");

        Assert.Equal(
            ["a(null, null)", "b(null, null)", "a(1, null)", "b(1, null)", "a(1, two)", "b(1, two)"],
            _calls);
    }

    [Fact]
    public void HandlersChangingTheirListDuringFireTakeEffectNextTime()
    {
        var channel = new EventsChannel("test", false);
        // Declared before it is assigned so that the lambda can refer to itself; it reads the
        // variable when it runs, by which time the handler is in place.
        EventsChannel.EventHandler once = null!;
        once = (_, _) =>
        {
            _calls.Add("once");
            channel.Unsubscribe("e", once);
            channel.SubscribeManual("e", Recorder("late"));
        };
        channel.SubscribeManual("e", once);
        channel.SubscribeManual("e", Recorder("b"));

        // The first Fire runs the list as it stood, "once" then "b", although "once" removes
        // itself and adds "late" meanwhile. The second runs "b" then "late".
        channel.Fire("e");
        channel.Fire("e");

        Assert.Equal(["once", "b(null, null)", "b(null, null)", "late(null, null)"], _calls);
    }

    [Fact]
    public void CatchingChannelLogsAHandlerErrorAndRunsTheRest()
    {
        var channel = new EventsChannel("test", true);
        // The throwing handler is subscribed first, so the call recorded by "b" proves that
        // delivery went on after the error.
        channel.SubscribeManual("e", (_, _) => throw new InvalidOperationException("broken screen"));
        channel.SubscribeManual("e", Recorder("b"));

        Assert.True(channel.Fire("e"));

        Assert.Equal(["b(null, null)"], _calls);
        Assert.StartsWith("Error Logs: System.InvalidOperationException: broken screen", Assert.Single(_log.Lines));
    }

    [Fact]
    public void NonCatchingChannelLetsAHandlerErrorThrough()
    {
        var channel = new EventsChannel("test", false);
        channel.SubscribeManual("e", (_, _) => throw new InvalidOperationException("broken screen"));
        channel.SubscribeManual("e", Recorder("b"));

        // With catching off the exception leaves Fire at the first handler, so "b" is not reached
        // and _calls stays empty.
        Assert.Throws<InvalidOperationException>(() => channel.Fire("e"));
        Assert.Empty(_calls);
    }

    [Fact]
    public void FireWithPromiseNumbersPromisesAndPassesThemFirst()
    {
        var channel = new EventsChannel("test", false);
        channel.SubscribeManual("load", (promise, arg) =>
            _calls.Add($"{((EventsChannel.Promise)promise!).EventId} {arg ?? "null"}"));

        // Numbers start at 0 in a new channel and are used up even without a subscriber: "nobody"
        // gets 2 although it adds no entry to _calls.
        var ids = new[]
        {
            channel.FireWithPromise("load").EventId,
            channel.FireWithPromise("load", "Logging in").EventId,
            channel.FireWithPromise("nobody").EventId,
        };

        Assert.Equal([0, 1, 2], ids);
        Assert.Equal(["0 null", "1 Logging in"], _calls);
    }

    [Fact]
    public void DestroyDropsEverySubscription()
    {
        var channel = new EventsChannel("test", false);
        channel.SubscribeManual("a", Recorder("a"));
        channel.SubscribeManual("b", Recorder("b"));

        channel.Destroy();

        Assert.False(channel.Fire("a"));
        Assert.False(channel.Fire("b"));
    }

    [Fact]
    public void PromiseTellsEachSubscriberOnceWithTheFirstResult()
    {
        var promise = new EventsChannel("test", false).FireWithPromise("load");
        promise.Subscribe(p => _calls.Add($"early {p.Result}"));

        promise.Finish("first");
        // A second Finish changes nothing: Result stays "first" and the early subscriber is not
        // told again. The one that subscribes afterwards is called at once with that same result.
        promise.Finish("second");
        promise.Subscribe(p => _calls.Add($"late {p.Result}"));

        Assert.True(promise.IsFinished);
        Assert.Equal("first", promise.Result);
        Assert.Equal(["early first", "late first"], _calls);
    }
}
