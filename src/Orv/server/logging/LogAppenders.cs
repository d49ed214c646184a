namespace HexKnockout.Framework.Logging;

/// <summary>The registry's standard outputs.</summary>
public static class LogAppenders
{
    private static readonly object _consoleLock = new();

    /// <summary>Writes "[level | logger] message"; warnings and errors go to standard error.</summary>
    public static void ConsoleAppenderWithNames(VyLogger logger, LogLevel logLevel, object? message)
    {
        if (logLevel >= LogLevel.Global)
            return;

        var line = string.Format("[{0} | {1}] {2}", logLevel, logger.Name, message);
        // Several threads log (socket callbacks among them); one lock keeps lines whole.
        lock (_consoleLock)
        {
            if (logLevel >= LogLevel.Warn)
                Console.Error.WriteLine(line);
            else
                Console.Out.WriteLine(line);
        }
    }
}
