/*
 * Static calls go to whichever logger the settable property holds at that moment, so swapping it
 * redirects later lines.
 */
namespace HexKnockout.Framework.Logging;

/// <summary>Shorthand for one shared logger, named "Logs".</summary>
public static class Logs
{
    /// <summary>
    /// Fetched with pooling on, so lines logged before the registry is initialised are pooled.
    /// </summary>
    public static VyLogger Logger { get; set; } = LogManager.GetLogger("Logs");

    public static void Debug(object? message) => Logger.Debug(message);

    public static void Info(object? message) => Logger.Info(message);

    public static void Warn(object? message) => Logger.Warn(message);

    public static void Error(object? message) => Logger.Error(message);

    public static void Log(LogLevel level, object? message) => Logger.Log(level, message);
}
