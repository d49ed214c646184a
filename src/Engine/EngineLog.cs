namespace HexKnockout.Engine;

/// <summary>
/// Where the engine reports what it cannot throw to anybody: errors raised by behaviours, routines,
/// hooks and scene builders are caught at the frame boundary so one faulty object does not stop the
/// loop. The framework routes <see cref="Handler"/> into its own loggers.
/// </summary>
public static class EngineLog
{
    private static Action<EngineLogLevel, string> _handler = WriteToConsole;

    public static Action<EngineLogLevel, string> Handler
    {
        get => _handler;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _handler = value;
        }
    }

    public static void Info(string message) => _handler(EngineLogLevel.Info, message);

    public static void Warning(string message) => _handler(EngineLogLevel.Warning, message);

    public static void Error(string message) => _handler(EngineLogLevel.Error, message);

    public static void Exception(Exception exception, string context) =>
        _handler(EngineLogLevel.Error, $"{context}: {exception}");

    /// <summary>Puts back the console output, for tests that installed their own handler.</summary>
    public static void ResetHandler() => _handler = WriteToConsole;

    private static void WriteToConsole(EngineLogLevel level, string message)
    {
        var writer = level == EngineLogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine($"[Engine] {level}: {message}");
    }
}
