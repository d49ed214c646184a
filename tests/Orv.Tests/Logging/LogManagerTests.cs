/*
 * Checks how LogManager hands out loggers and what becomes of lines logged before it is
 * initialised. Such lines wait in a pool of limited size, and Initialize writes the latest of them
 * to the appenders. The moment of that call is what most tests are about, so each makes it itself
 * instead of leaving it to a constructor. The registry is isolated for each test, since LogManager
 * is static.
 */
using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Tests.Logging;

public sealed class LogManagerTests : IDisposable
{
    private readonly IDisposable _registry = LogManager.IsolateForTests();
    private readonly RecordingAppender _sink = new();

    public void Dispose() => _registry.Dispose();

    [Theory]
    // pool size, lines logged before initialising, first line written out
    [InlineData(100, 150, 50)]
    [InlineData(100, 30, 0)]
    [InlineData(5, 5, 0)]
    [InlineData(0, 10, 10)]
    public void InitializeWritesOutTheLatestPooledLinesInOrder(int poolSize, int logged, int firstWritten)
    {
        LogManager.InitializationPoolSize = poolSize;
        var logger = LogManager.GetLogger("Early");
        for (var i = 0; i < logged; i++)
            logger.Info(i);

        LogManager.Initialize([_sink.Handler], LogLevel.All);

        var expected = Enumerable.Range(firstWritten, logged - firstWritten).Select(i => $"Info Early: {i}");
        Assert.Equal(expected, _sink.Lines);
    }

    [Fact]
    public void PooledLinesMeetTheLoggersLevelAtInitialisation()
    {
        var logger = LogManager.GetLogger("Early");
        // The pool takes Info and Debug lines alike, so it holds 50 to 149, and the level set
        // afterwards leaves the 50 even ones. Filtering on entry would have kept all 75 Info
        // lines, as they fit into 100.
        for (var i = 0; i < 150; i++)
            logger.Log(i % 2 == 0 ? LogLevel.Info : LogLevel.Debug, i);
        logger.LogLevel = LogLevel.Info;

        LogManager.Initialize([_sink.Handler], LogLevel.All);

        var expected = Enumerable.Range(50, 100).Where(i => i % 2 == 0).Select(i => $"Info Early: {i}");
        Assert.Equal(expected, _sink.Lines);
    }

    [Fact]
    public void LoggerFetchedTwiceBeforeInitialisationWritesEachLineOnce()
    {
        LogManager.GetLogger("Twice");
        // The second fetch must not pool the logger's lines a second time, or "early" would come
        // out twice.
        var logger = LogManager.GetLogger("Twice");
        logger.Info("early");

        LogManager.Initialize([_sink.Handler], LogLevel.All);
        logger.Info("late");
        // A further call must not replay lines that were already written.
        LogManager.Initialize([], LogLevel.All);

        Assert.Equal(["Info Twice: early", "Info Twice: late"], _sink.Lines);
    }

    [Fact]
    public void LoggerFetchedWithoutPoolingDropsEarlyLines()
    {
        var logger = LogManager.GetLogger("Unpooled", false);
        logger.Info("early");

        LogManager.Initialize([_sink.Handler], LogLevel.All);

        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void GetLoggerKeepsOneLoggerPerName()
    {
        Assert.Same(LogManager.GetLogger("Same"), LogManager.GetLogger("Same", false));
        // Names are compared with regard to letter case, while the pooling flag has no say in
        // which logger is returned.
        Assert.NotSame(LogManager.GetLogger("Same"), LogManager.GetLogger("same"));
    }

    [Fact]
    public void CreateLoggerTakesTheCurrentGlobalLevelAndOutputs()
    {
        LogManager.Initialize([_sink.Handler], LogLevel.Warn);

        var logger = LogManager.CreateLogger("Fresh");
        logger.Warn("seen");

        Assert.Equal(LogLevel.Warn, logger.LogLevel);
        Assert.Equal(["Warn Fresh: seen"], _sink.Lines);
    }

    [Fact]
    public void AddAppenderReachesLoggersRegisteredBeforeIt()
    {
        LogManager.Initialize([], LogLevel.All);
        var logger = LogManager.GetLogger("Existing");

        // The logger already exists at this point, so the appender has to be attached to it as
        // well as to later ones.
        LogManager.AddAppender(_sink.Handler);
        logger.Info("now");

        Assert.Equal(["Info Existing: now"], _sink.Lines);
    }
}
