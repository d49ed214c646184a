using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Tests.TestSupport;

/// <summary>
/// Records every line logged through the framework's loggers so a test can assert on it. The
/// registry cannot drop an appender again, so one sink is installed for the whole test run;
/// a test class calls <see cref="Install"/> in its constructor, which also forgets earlier lines.
/// </summary>
public sealed class TestLogSink
{
    private static readonly Lazy<TestLogSink> _instance = new(() =>
    {
        var sink = new TestLogSink();
        LogManager.AddAppender(sink.Append);
        return sink;
    });

    private readonly object _lock = new();
    private readonly List<LogLine> _lines = [];

    private TestLogSink()
    {
    }

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_lock)
                return _lines.ToArray();
        }
    }

    public IReadOnlyList<LogLine> Errors => Lines.Where(line => line.Level >= LogLevel.Error).ToArray();

    /// <summary>Returns the sink with its record emptied.</summary>
    public static TestLogSink Install()
    {
        var sink = _instance.Value;
        sink.Clear();
        return sink;
    }

    public void Clear()
    {
        lock (_lock)
            _lines.Clear();
    }

    /// <summary>Fails with the recorded lines when anything was logged as an error.</summary>
    public void AssertNoErrors()
    {
        var errors = Errors;
        Assert.True(errors.Count == 0, "Unexpected error lines:\n" + string.Join("\n", errors.Select(e => e.Text)));
    }

    private void Append(VyLogger logger, LogLevel level, object? message)
    {
        lock (_lock)
            _lines.Add(new LogLine(logger.Name, level, message?.ToString() ?? string.Empty));
    }
}
