using System.Diagnostics;
using System.Runtime.InteropServices;

namespace HexKnockout.EndToEnd.Tests;

/// <summary>
/// The machine's own Chromium in its headless mode: loads a page, lets its scripts run for a while
/// of the browser's virtual time and hands back the document as the scripts left it. Nothing is
/// downloaded; CI installs the browser.
/// </summary>
public static class HeadlessBrowser
{
    private static readonly string[] _names = ["chromium", "chromium-browser", "google-chrome"];
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(60);

    /// <summary>The document of <paramref name="url"/> after <paramref name="scriptMilliseconds"/> of the page's time.</summary>
    public static string DumpDom(string url, int scriptMilliseconds)
    {
        var profile = Directory.CreateTempSubdirectory("hexknockout-browser");
        var start = new ProcessStartInfo(Executable())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "--headless", "--disable-gpu", "--no-first-run", "--user-data-dir=" + profile.FullName,
                     $"--virtual-time-budget={scriptMilliseconds}", "--dump-dom", url })
            start.ArgumentList.Add(argument);

        // Chromium's sandbox refuses to run as root, which CI is.
        if (geteuid() == 0)
            start.ArgumentList.Add("--no-sandbox");

        using var browser = Process.Start(start) ?? throw new InvalidOperationException("Chromium did not start");
        try
        {
            var dom = browser.StandardOutput.ReadToEndAsync();
            var errors = browser.StandardError.ReadToEndAsync();
            Assert.True(browser.WaitForExit(_timeout), "Chromium did not finish loading " + url);
            Assert.True(browser.ExitCode == 0, "Chromium failed: " + errors.GetAwaiter().GetResult());
            return dom.GetAwaiter().GetResult();
        }
        finally
        {
            if (!browser.HasExited)
                browser.Kill(entireProcessTree: true);
            browser.WaitForExit();
            profile.Delete(recursive: true);
        }
    }

    /// <summary>The first of the browser's usual names found on PATH.</summary>
    private static string Executable()
    {
        var folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var name in _names)
        {
            foreach (var folder in folders)
            {
                var path = Path.Combine(folder, name);
                if (File.Exists(path))
                    return path;
            }
        }

        throw new FileNotFoundException("No Chromium on PATH (apt-get install chromium)");
    }

    [DllImport("libc")]
    private static extern uint geteuid();
}
