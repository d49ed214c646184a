namespace HexKnockout.Engine.Tests;

/// <summary>
/// Resets the engine for each test and fails the test on any engine error it did not ask for,
/// since the loop turns exceptions in behaviours into log lines.
/// </summary>
public abstract class EngineTest : IDisposable
{
    private readonly List<string> _errors = new();
    private bool _errorsExpected;

    protected EngineTest()
    {
        EngineLoop.Reset();
        Recorder.Log.Clear();
        EngineLog.Handler = (level, message) =>
        {
            if (level == EngineLogLevel.Error)
                _errors.Add(message);
        };
    }

    protected IReadOnlyList<string> ExpectErrors()
    {
        _errorsExpected = true;
        return _errors;
    }

    public virtual void Dispose()
    {
        EngineLoop.Reset();
        EngineLog.ResetHandler();
        if (!_errorsExpected)
            Assert.Empty(_errors);
    }
}
