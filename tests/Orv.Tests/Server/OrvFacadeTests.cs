/*
 * Covers the logging and event entry points reached through Orv and OrvLogController. Log levels
 * and appenders live in the static LogManager, so each test runs against an isolated registry.
 * Console output is redirected to a StringWriter, which lets the tests see what the controller's
 * console appender writes. Dispose undoes both, and the event test removes its own handlers
 * because the channel behind Orv.Events is shared.
 */
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.Logging;

namespace HexKnockout.Framework.Tests.Server;

public sealed class OrvFacadeTests : IDisposable
{
    private readonly IDisposable _registry = LogManager.IsolateForTests();
    /// <summary>
    /// Saved by a field initialiser, which runs before the constructor body replaces Console.Out.
    /// </summary>
    private readonly TextWriter _out = Console.Out;
    private readonly StringWriter _capturedOut = new();

    public OrvFacadeTests() => Console.SetOut(_capturedOut);

    public void Dispose()
    {
        Console.SetOut(_out);
        _registry.Dispose();
    }

    [Fact]
    public void LogControllerInitialisesTheRegistryOnceWithTheConsoleAtAll()
    {
        // Logged before any controller exists, yet expected in the output below: an early message
        // must not be lost.
        LogManager.GetLogger("ConnectionToMaster").Trace("early");

        _ = new OrvLogController();
        // A second controller must not add a second console appender, or "late" would be printed
        // twice.
        _ = new OrvLogController();
        LogManager.GetLogger("ConnectionToMaster").Info("late");

        Assert.True(LogManager.IsInitialized);
        Assert.Equal(LogLevel.All, LogManager.GlobalLogLevel);
        // Line endings are normalised because the writer uses the platform's own, which on Windows
        // is a carriage return and a line feed.
        Assert.Equal(
            "[Trace | ConnectionToMaster] early\n[Info | ConnectionToMaster] late\n",
            _capturedOut.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void LogControllerKeepsARegistryAlreadySetUp()
    {
        var sink = new RecordingAppender();
        // The registry is set up first with its own appender and level, so the controller has to
        // leave both alone.
        LogManager.Initialize([sink.Handler], LogLevel.Warn);

        var controller = new OrvLogController();
        LogManager.GetLogger("Host").Warn("kept");

        Assert.Equal(LogLevel.Warn, controller.GlobalLogLevel);
        Assert.Equal(["Warn Host: kept"], sink.Lines);
        // An empty console shows that the controller did not add its own appender to the existing
        // set-up.
        Assert.Empty(_capturedOut.ToString());
    }

    [Fact]
    public void LogControllerForcesAndSetsLevels()
    {
        var controller = new OrvLogController();

        controller.ForceLogging(LogLevel.Debug);
        controller.GlobalLogLevel = LogLevel.Error;

        // Read back from LogManager and not from the controller, which shows that both calls write
        // through to the shared registry.
        Assert.Equal((LogLevel.Debug, LogLevel.Error), (LogManager.ForceLogLevel, LogManager.GlobalLogLevel));
    }

    [Fact]
    public void CreateLoggerSetsTheLevelOnTheRegisteredLogger()
    {
        var logger = Orv.Create.Logger("Rooms", LogLevel.Warn);

        // Asking again by name returns the same instance, and leaving out the level does not reset
        // the Warn set above.
        Assert.Same(logger, Orv.Create.Logger("Rooms"));
        Assert.Equal(LogLevel.Warn, logger.LogLevel);
    }

    [Fact]
    public void FacadeEventsSurviveAFaultyHandler()
    {
        var reached = false;
        EventsChannel.EventHandler faulty = (_, _) => throw new InvalidOperationException("faulty");
        EventsChannel.EventHandler healthy = (_, _) => reached = true;
        // The throwing handler is subscribed first, so the healthy one is reached only if Fire
        // gets past the exception.
        Orv.Events.SubscribeManual(Orv.EventNames.ShowDialogBox, faulty);
        Orv.Events.SubscribeManual(Orv.EventNames.ShowDialogBox, healthy);
        try
        {
            Assert.True(Orv.Events.Fire(Orv.EventNames.ShowDialogBox));
            Assert.True(reached);
            Assert.Equal("default", Orv.Events.Name);
        }
        finally
        {
            // The same delegate instances are passed as were subscribed, and the finally block
            // removes them even when an assertion fails. Otherwise the throwing handler would stay
            // on the shared channel for later tests.
            Orv.Events.Unsubscribe(Orv.EventNames.ShowDialogBox, faulty);
            Orv.Events.Unsubscribe(Orv.EventNames.ShowDialogBox, healthy);
        }
    }
}
