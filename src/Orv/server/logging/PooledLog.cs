namespace HexKnockout.Framework.Logging;

/// <summary>A line logged before the registry was initialised, kept to be written out later.</summary>
public sealed class PooledLog
{
    public DateTime Date { get; set; }

    public LogLevel LogLevel { get; set; }

    public VyLogger VyLogger { get; set; } = null!;

    public object? Message { get; set; }
}
