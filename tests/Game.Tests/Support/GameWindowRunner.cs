/*
 * Launches the built client through dotnet in a separate process and returns its exit code and
 * text output. It uses the display when there is one and otherwise wraps the command in xvfb-run,
 * so CanRun must hold before Run is called. The client's settings and analytics are directed into
 * the caller's folder through environment variables set for that process alone.
 */
using System.Diagnostics;

namespace HexKnockout.Game.Tests.Support;

/// <summary>Starts the real game client as its own process, under xvfb-run when there is no display.</summary>
internal static class GameWindowRunner
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun => FindOnPath("xvfb-run");

    public static bool CanRun => HasDisplay || XvfbRun != null;

    /// <summary>Runs the client with <paramref name="arguments"/>; exit code and output, or a failure after the time limit.</summary>
    public static (int ExitCode, string Output) Run(string folder, TimeSpan limit, params string[] arguments)
    {
        var client = Path.Combine(AppContext.BaseDirectory, "HexKnockout.dll");
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (HasDisplay)
        {
            start.FileName = "dotnet";
        }
        else
        {
            start.FileName = XvfbRun!;
            // The order matters: -a picks a free display number, -s hands the next argument to the
            // virtual server, and dotnet begins the command to run inside it.
            foreach (var option in (string[])["-a", "-s", "-screen 0 1280x720x24", "dotnet"])
                start.ArgumentList.Add(option);
        }

        start.ArgumentList.Add(client);
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        start.Environment["HEXKNOCKOUT_SETTINGS_DIR"] = folder;
        start.Environment["HEXKNOCKOUT_ANALYTICS_FILE"] = Path.Combine(folder, "analytics.jsonl");

        using var process = Process.Start(start)!;
        // Both streams are drained while the client runs. Reading only after the exit could let a
        // full pipe block the client until the time limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            // Under xvfb-run the client is a descendant of the started process, so killing only
            // that process could leave it running.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The client did not exit within {limit.TotalSeconds} s.");
        }

        // All standard output comes first and all error output after it, so the text does not show
        // how the two interleaved.
        return (process.ExitCode, output.Result + errors.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
                return candidate;
        }

        return null;
    }
}
