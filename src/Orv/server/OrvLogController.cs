using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Server;

/// <summary>The facade's handle on the log registry; making it initialises the registry for the process.</summary>
public sealed class OrvLogController
{
    public OrvLogController()
    {
        // The registry is initialised once per process; a host that set it up first keeps its outputs.
        if (!LogManager.IsInitialized)
            LogManager.Initialize([LogAppenders.ConsoleAppenderWithNames], LogLevel.All);
    }

    public LogLevel GlobalLogLevel
    {
        get => LogManager.GlobalLogLevel;
        set => LogManager.GlobalLogLevel = value;
    }

    /// <summary>Lets every line of <paramref name="level"/> and above through every logger; <see cref="LogLevel.Off"/> stops forcing.</summary>
    public void ForceLogging(LogLevel level) => LogManager.ForceLogLevel = level;
}
