using System.Diagnostics;
using System.Runtime.InteropServices;

namespace HexKnockout.EndToEnd.Tests;

/// <summary>
/// The real HexKnockout program started as a child process, with its output collected. Disposing
/// kills it (and its children) if it is still running, so a failed test leaves nothing behind.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    private const int SIGTERM = 15;
    private static readonly TimeSpan _killTimeout = TimeSpan.FromSeconds(10);

    private readonly Process _process;
    private readonly List<string> _stdout = [];
    private readonly List<string> _stderr = [];
    private readonly string _workingDirectory = Directory.CreateTempSubdirectory("hexknockout-e2e").FullName;

    public ServerProcess(params string[] arguments)
        : this(new Dictionary<string, string>(), arguments)
    {
    }

    /// <summary>Starts the program with <paramref name="environment"/> added to this process's own, such as ORV_ settings.</summary>
    public ServerProcess(IReadOnlyDictionary<string, string> environment, params string[] arguments)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            // An empty folder: no orv.settings.json of the developer's shapes the run.
            WorkingDirectory = _workingDirectory,
        };
        start.ArgumentList.Add(ProgramPath());
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        start.Environment["HEXKNOCKOUT_SETTINGS_DIR"] = _workingDirectory;

        // Masters of parallel tests (or one the developer runs) must not race for the status page's port.
        start.Environment["ORV_StatusServer__Port"] = "0";
        foreach (var (name, value) in environment)
            start.Environment[name] = value;

        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Collect(_stdout, e.Data);
        _process.ErrorDataReceived += (_, e) => Collect(_stderr, e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The process's own empty working folder, where a master keeps its databases and key file.</summary>
    public string WorkingDirectory => _workingDirectory;

    public IReadOnlyList<string> Stdout => Snapshot(_stdout);

    public IReadOnlyList<string> Stderr => Snapshot(_stderr);

    public int ExitCode => _process.ExitCode;

    /// <summary>Waits until a line of standard output contains <paramref name="text"/>; false when the process ended or time ran out.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (Stdout.Any(line => line.Contains(text, StringComparison.Ordinal)))
                return true;
            if (_process.HasExited)
                return false;
            Thread.Sleep(20);
        }

        return false;
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
            return false;
        // Drains the redirected streams to their end.
        _process.WaitForExit();
        return true;
    }

    /// <summary>Asks the process to stop the way a service manager does.</summary>
    public void Terminate()
    {
        if (kill(_process.Id, SIGTERM) != 0)
            throw new InvalidOperationException($"SIGTERM to process {_process.Id} failed: error {Marshal.GetLastPInvokeError()}");
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);

                // Gone for sure before anything reuses its port or its files.
                _process.WaitForExit(_killTimeout);
            }
        }
        finally
        {
            _process.Dispose();
            Directory.Delete(_workingDirectory, true);
        }
    }

    /// <summary>The program's own build output, beside this test's, in the same configuration.</summary>
    private static string ProgramPath()
    {
        var testOutput = new DirectoryInfo(AppContext.BaseDirectory);
        var framework = testOutput.Name;
        var configuration = testOutput.Parent!.Name;
        for (var folder = testOutput; folder != null; folder = folder.Parent)
        {
            if (!File.Exists(Path.Combine(folder.FullName, "HexKnockout.slnx")))
                continue;
            var path = Path.Combine(folder.FullName, "src", "Game", "bin", configuration, framework, "HexKnockout.dll");
            if (File.Exists(path))
                return path;
            throw new FileNotFoundException("The program is not built where the tests expect it", path);
        }

        throw new DirectoryNotFoundException($"No repository above {testOutput.FullName}");
    }

    private static List<string> Snapshot(List<string> lines)
    {
        lock (lines)
            return [.. lines];
    }

    private static void Collect(List<string> lines, string? line)
    {
        if (line == null)
            return;
        lock (lines)
            lines.Add(line);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
