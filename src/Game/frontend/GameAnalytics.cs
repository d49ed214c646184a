using System.Globalization;
using System.Text.Json;
using HexKnockout.Engine;

namespace HexKnockout.Game.Frontend;

/// <summary>
/// The analytics service of this build: each progression event is appended as one JSON line to
/// analytics.jsonl in the user's data folder, where it can be read or shipped later. A write that
/// fails is logged and the game goes on.
/// </summary>
public static class GameAnalytics
{
    /// <summary>Environment variable that moves the events file (tests, portable installs).</summary>
    public const string FILE_VARIABLE = "HEXKNOCKOUT_ANALYTICS_FILE";

    public const string FILE_NAME = "analytics.jsonl";

    private static readonly Lock Gate = new();
    private static string? _filePath;

    /// <summary>The file the events go to.</summary>
    public static string FilePath
    {
        get
        {
            lock (Gate)
                return _filePath ??= DefaultPath();
        }
    }

    /// <summary>Sends the events to another file; <c>null</c> goes back to the default one.</summary>
    public static void UseFile(string? path)
    {
        lock (Gate)
            _filePath = path;
    }

    /// <summary>Starts the service for this run; the start-up scene calls it once.</summary>
    public static void Initialize() => Append(new Dictionary<string, object>
    {
        ["time"] = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture),
        ["event"] = "initialize",
    });

    public static void ProgressionEvent(ProgressionStatus status, string name, int? score = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var line = new Dictionary<string, object>
        {
            ["time"] = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture),
            ["event"] = "progression",
            ["status"] = status.ToString().ToLowerInvariant(),
            ["name"] = name,
        };
        if (score is { } value)
            line["score"] = value;
        Append(line);
    }

    private static void Append(Dictionary<string, object> line)
    {
        var text = JsonSerializer.Serialize(line) + "\n";
        var path = FilePath;
        try
        {
            lock (Gate)
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(folder))
                    Directory.CreateDirectory(folder);
                File.AppendAllText(path, text);
            }
        }
        catch (IOException exception)
        {
            EngineLog.Warning($"Analytics event could not be written to {path}: {exception.Message}");
        }
        catch (UnauthorizedAccessException exception)
        {
            EngineLog.Warning($"Analytics event could not be written to {path}: {exception.Message}");
        }
    }

    private static string DefaultPath()
    {
        var overridden = Environment.GetEnvironmentVariable(FILE_VARIABLE);
        if (!string.IsNullOrWhiteSpace(overridden))
            return overridden;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "HexKnockout", FILE_NAME);
    }
}
