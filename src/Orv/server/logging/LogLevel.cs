namespace HexKnockout.Framework.Logging;

/// <summary>Severity of a log line; <see cref="Global"/> defers to the registry's level.</summary>
public enum LogLevel : byte
{
    All = 0,
    Trace = 1,
    Debug = 2,
    Info = 3,
    Warn = 4,
    Error = 5,
    Fatal = 6,
    Global = 7,
    Off = 8,
}
