using HexKnockout.Engine;
using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Server;

/// <summary>
/// The facade's handle on the log registry; making it initialises the registry for the process
/// and routes the engine's own reports into the logger named "Engine".
/// </summary>
public sealed class OrvLogController
{
    public const string EngineLoggerName = "Engine";

    public OrvLogController()
    {
        // The registry is initialised once per process; a host that set it up first keeps its outputs.
        if (!LogManager.IsInitialized)
            LogManager.Initialize([LogAppenders.ConsoleAppenderWithNames], LogLevel.All);
        EngineLog.Handler = WriteEngineLine;
    }

    public LogLevel GlobalLogLevel
    {
        get => LogManager.GlobalLogLevel;
        set => LogManager.GlobalLogLevel = value;
    }

    /// <summary>Lets every line of <paramref name="level"/> and above through every logger; <see cref="LogLevel.Off"/> stops forcing.</summary>
    public void ForceLogging(LogLevel level) => LogManager.ForceLogLevel = level;

    // Looked up per line rather than kept, so the line goes to whichever registry is in force.
    private static void WriteEngineLine(EngineLogLevel level, string message) =>
        LogManager.GetLogger(EngineLoggerName).Log(
            level switch
            {
                EngineLogLevel.Error => LogLevel.Error,
                EngineLogLevel.Warning => LogLevel.Warn,
                _ => LogLevel.Info,
            },
            message);
}
