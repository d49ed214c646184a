using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Server;

/// <summary>Makes the framework's loggers, callbacks and messages.</summary>
public sealed class OrvCreate
{
    /// <summary>The registry's logger of that name, the same object on every call.</summary>
    public VyLogger Logger(string name) => LogManager.GetLogger(name);

    public VyLogger Logger(string name, LogLevel level)
    {
        var logger = Logger(name);
        logger.LogLevel = level;
        return logger;
    }
}
