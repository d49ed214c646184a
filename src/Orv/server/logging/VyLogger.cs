/*
 * The severity methods funnel into Log, which tests the level against the logger's own threshold
 * and the registry's, then calls the outputs in turn on the caller's thread.
 */
namespace HexKnockout.Framework.Logging;

/// <summary>A named logger that filters by level and hands lines to its outputs.</summary>
public class VyLogger
{
    public VyLogger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    /// <summary>The logger's outputs; with none the logger writes nothing and skips filtering.</summary>
    public event LogHandler? OnLog;

    public LogLevel LogLevel { get; set; } = LogLevel.Off;

    public string Name { get; }

    internal bool HasOutputs => OnLog != null;

    public bool IsLogging(LogLevel level) =>
        LogLevel <= level || (LogLevel == LogLevel.Global && LogManager.GlobalLogLevel <= level);

    public void Trace(object? message) => Log(LogLevel.Trace, message);

    public void Debug(object? message) => Log(LogLevel.Debug, message);

    public void Info(object? message) => Log(LogLevel.Info, message);

    public void Warn(object? message) => Log(LogLevel.Warn, message);

    public void Error(object? message) => Log(LogLevel.Error, message);

    public void Log(LogLevel level, object? message)
    {
        // The local copy stays callable if another thread removes the last output after the null
        // check.
        var outputs = OnLog;
        if (outputs == null)
            return;

        // Forcing only widens what passes: with force at Debug (2), a logger at Error (5) still
        // writes Info (3); Off disables forcing.
        var force = LogManager.ForceLogLevel;
        var passes = (force != LogLevel.Off && force <= level)
            || LogLevel <= level
            || (LogLevel == LogLevel.Global && LogManager.GlobalLogLevel <= level);
        if (passes)
            outputs(this, level, message);
    }

    internal void AddOutput(LogHandler output) => OnLog += output;

    /// <summary>
    /// Removing an absent output does nothing, which lets GetLogger remove before adding.
    /// </summary>
    internal void RemoveOutput(LogHandler output) => OnLog -= output;
}
