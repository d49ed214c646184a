using HexKnockout.Engine;
using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Tests.Net.Timer;

/// <summary>
/// Resets the engine (which drops the timer and the runner) and records framework and engine
/// error lines; a test fails on any it did not ask for.
/// </summary>
public abstract class TimerTest : IDisposable
{
    private readonly VyLogger _previousLogger = Logs.Logger;
    private readonly List<string> _errors = new();
    private bool _errorsExpected;

    protected TimerTest()
    {
        EngineLoop.Reset();
        var logger = new VyLogger("timer tests") { LogLevel = LogLevel.All };
        logger.OnLog += (_, level, message) =>
        {
            if (level >= LogLevel.Error)
                _errors.Add(message?.ToString() ?? string.Empty);
            else
                Warnings.Add(message?.ToString() ?? string.Empty);
        };
        Logs.Logger = logger;
        EngineLog.Handler = (level, message) =>
        {
            if (level == EngineLogLevel.Error)
                _errors.Add(message);
        };
    }

    protected List<string> Warnings { get; } = new();

    protected IReadOnlyList<string> ExpectErrors()
    {
        _errorsExpected = true;
        return _errors;
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        Logs.Logger = _previousLogger;
        EngineLog.ResetHandler();
        if (!_errorsExpected)
            Assert.Empty(_errors);
    }
}
