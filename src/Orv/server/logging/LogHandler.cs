namespace HexKnockout.Framework.Logging;

/// <summary>An output of log lines; <paramref name="message"/> is written by its text form.</summary>
public delegate void LogHandler(VyLogger logger, LogLevel logLevel, object? message);
