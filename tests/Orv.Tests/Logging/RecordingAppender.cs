using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Tests.Logging;

/// <summary>Keeps every line handed to it, as "Level Logger: message".</summary>
internal sealed class RecordingAppender
{
    public List<string> Lines { get; } = new();

    public LogHandler Handler => Record;

    private void Record(VyLogger logger, LogLevel logLevel, object? message) =>
        Lines.Add($"{logLevel} {logger.Name}: {message}");
}
