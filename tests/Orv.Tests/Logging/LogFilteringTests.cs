/*
 * Checks which messages get through the logger's own level, the global level and the forced level.
 * LogManager is static, so each test works in an isolated registry that Dispose ends, with a
 * recording sink as the appender. A logger set to Global follows the global level, and a forced
 * level other than Off overrides both when a line is logged.
 */
using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Tests.Logging;

public sealed class LogFilteringTests : IDisposable
{
    /// <summary>
    /// Has to come before the constructor's Initialize call, which it does because field
    /// initialisers run first; otherwise that call would change the shared registry.
    /// </summary>
    private readonly IDisposable _registry = LogManager.IsolateForTests();
    private readonly RecordingAppender _sink = new();

    public LogFilteringTests() => LogManager.Initialize([_sink.Handler], LogLevel.All);

    public void Dispose() => _registry.Dispose();

    /// <summary>
    /// A logger's own level outranks the global one: set to All, it writes Trace while the global
    /// level is Off. Forcing Debug lets Debug through a logger set to Error but still stops Trace,
    /// which lies below it.
    /// </summary>
    [Theory]
    // logger level, global level, forced level, message level, written
    [InlineData(LogLevel.Info, LogLevel.All, LogLevel.Off, LogLevel.Debug, false)]
    [InlineData(LogLevel.Info, LogLevel.All, LogLevel.Off, LogLevel.Info, true)]
    [InlineData(LogLevel.Info, LogLevel.All, LogLevel.Off, LogLevel.Warn, true)]
    [InlineData(LogLevel.Info, LogLevel.All, LogLevel.Off, LogLevel.Error, true)]
    [InlineData(LogLevel.Global, LogLevel.Warn, LogLevel.Off, LogLevel.Info, false)]
    [InlineData(LogLevel.Global, LogLevel.Warn, LogLevel.Off, LogLevel.Warn, true)]
    [InlineData(LogLevel.Global, LogLevel.Warn, LogLevel.Off, LogLevel.Error, true)]
    [InlineData(LogLevel.Global, LogLevel.Off, LogLevel.Off, LogLevel.Fatal, false)]
    [InlineData(LogLevel.Error, LogLevel.All, LogLevel.Debug, LogLevel.Debug, true)]
    [InlineData(LogLevel.Error, LogLevel.All, LogLevel.Debug, LogLevel.Trace, false)]
    [InlineData(LogLevel.Error, LogLevel.All, LogLevel.Off, LogLevel.Debug, false)]
    [InlineData(LogLevel.Off, LogLevel.All, LogLevel.Off, LogLevel.Fatal, false)]
    [InlineData(LogLevel.Off, LogLevel.All, LogLevel.Info, LogLevel.Warn, true)]
    [InlineData(LogLevel.All, LogLevel.Off, LogLevel.Off, LogLevel.Trace, true)]
    public void LogWritesOnlyWhatTheLevelsLetThrough(
        LogLevel loggerLevel, LogLevel global, LogLevel force, LogLevel messageLevel, bool written)
    {
        var logger = LogManager.GetLogger("Filtered");
        // The levels change after the logger was fetched, so they have to take effect on a logger
        // that already exists.
        logger.LogLevel = loggerLevel;
        LogManager.GlobalLogLevel = global;
        LogManager.ForceLogLevel = force;

        logger.Log(messageLevel, "text");

        Assert.Equal(written ? [$"{messageLevel} Filtered: text"] : [], _sink.Lines);
    }

    /// <summary>
    /// In the first row Log would write the Debug line, because Debug is forced, yet IsLogging
    /// answers false from the logger's own Info level. Code that asks IsLogging first therefore
    /// skips lines that a forced level would let through.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, LogLevel.All, LogLevel.Debug, LogLevel.Debug, false)]
    [InlineData(LogLevel.Info, LogLevel.All, LogLevel.Off, LogLevel.Info, true)]
    [InlineData(LogLevel.Global, LogLevel.Warn, LogLevel.Off, LogLevel.Warn, true)]
    [InlineData(LogLevel.Global, LogLevel.Warn, LogLevel.Off, LogLevel.Info, false)]
    [InlineData(LogLevel.Off, LogLevel.All, LogLevel.All, LogLevel.Fatal, false)]
    public void IsLoggingIgnoresTheForcedLevel(
        LogLevel loggerLevel, LogLevel global, LogLevel force, LogLevel level, bool expected)
    {
        var logger = LogManager.GetLogger("Asked");
        logger.LogLevel = loggerLevel;
        LogManager.GlobalLogLevel = global;
        LogManager.ForceLogLevel = force;

        Assert.Equal(expected, logger.IsLogging(level));
    }

    [Fact]
    public void NamedMethodsLogAtTheirOwnLevel()
    {
        var logger = LogManager.GetLogger("Named");

        logger.Trace(1);
        logger.Debug(2);
        logger.Info(3);
        logger.Warn(4);
        logger.Error(5);

        Assert.Equal(
            ["Trace Named: 1", "Debug Named: 2", "Info Named: 3", "Warn Named: 4", "Error Named: 5"],
            _sink.Lines);
    }

    [Fact]
    public void LoggerMadeDirectlyStartsOffAndWritesNothing()
    {
        var logger = new VyLogger("Loose");
        // A forced level overrides a logger's own Off, so the empty sink shows that a logger made
        // without LogManager has no appender to write to.
        LogManager.ForceLogLevel = LogLevel.All;

        logger.Error("lost");

        Assert.Equal(LogLevel.Off, logger.LogLevel);
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void LogsShorthandWritesThroughTheSharedLogger()
    {
        Logs.Warn("careful");

        // The shared logger is registered under the name Logs, and so reaches the same sink.
        Assert.Equal(["Warn Logs: careful"], _sink.Lines);
    }
}
