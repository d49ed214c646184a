using System.Collections.Concurrent;
using System.Diagnostics;
using HexKnockout.Framework.Modules.Spawners;

namespace HexKnockout.OrvLoad;

/// <summary>
/// One process of the game program in a server role, with its output lines kept for waiting on
/// and for the report when it fails. Disposing kills it with every process it started.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly SemaphoreSlim _lineArrived = new(0);

    public GameProcess(string program, string workingDirectory, IReadOnlyDictionary<string, string> environment, params string[] arguments)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(arguments);
        // Started as the spawner starts its game servers, so a .dll runs under the dotnet host.
        var target = LaunchTarget.Resolve(program);
        var start = new ProcessStartInfo(target.FileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        if (target.AssemblyPath != null)
            start.ArgumentList.Add(target.AssemblyPath);
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        _process = Process.Start(start) ?? throw new InvalidOperationException("The game program did not start: " + program);
        _process.OutputDataReceived += (_, e) => Keep(e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Waits until a line containing <paramref name="text"/> has been written, at most <paramref name="limit"/>.</summary>
    public bool WaitForOutput(string text, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!_lines.Any(line => line.Contains(text, StringComparison.Ordinal)))
        {
            var left = limit - clock.Elapsed;
            if (left <= TimeSpan.Zero || _process.HasExited)
                return false;
            _lineArrived.Wait(left);
        }

        return true;
    }

    /// <summary>Everything the process wrote so far, for a failure report.</summary>
    public string Output => string.Join(Environment.NewLine, _lines);

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
            _process.WaitForExit(TimeSpan.FromSeconds(10));
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        _process.Dispose();
        _lineArrived.Dispose();
    }

    private void Keep(string? line)
    {
        if (line == null)
            return;
        _lines.Enqueue(line);
        _lineArrived.Release();
    }
}
