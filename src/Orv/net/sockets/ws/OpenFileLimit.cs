using System.Globalization;

namespace HexKnockout.Framework.Net;

/// <summary>The process's soft limit of open files, where the system tells it (Linux); none elsewhere.</summary>
internal static class OpenFileLimit
{
    private const string LimitsFile = "/proc/self/limits";

    public static long? Read() => Parse(File.Exists(LimitsFile) ? File.ReadLines(LimitsFile) : []);

    /// <summary>The soft limit from the lines of a limits file; none when absent or unlimited.</summary>
    public static long? Parse(IEnumerable<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var line = lines.FirstOrDefault(l => l.StartsWith("Max open files", StringComparison.Ordinal));
        var fields = line?.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return fields is { Length: > 3 } && long.TryParse(fields[3], NumberStyles.None, CultureInfo.InvariantCulture, out var soft)
            ? soft
            : null;
    }
}
