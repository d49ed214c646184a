using System.Diagnostics;
using System.Globalization;
using HexKnockout.Framework.Modules.Spawners;

namespace HexKnockout.OrvLoad;

/// <summary>The parent's handle on a child server process of this program.</summary>
public sealed class ChildServer : IDisposable
{
    private readonly Process _process;

    private ChildServer(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    /// <summary>CPU time the server process has used so far, all its threads together.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    /// <summary>CPU time of the server's main thread alone, the one that runs the engine loop and every handler.</summary>
    public TimeSpan MainThreadProcessorTime
    {
        get
        {
            _process.Refresh();
            return MainThreadTime(_process);
        }
    }

    /// <summary>CPU time of the thread whose id is the process id: the main thread, on Linux.</summary>
    public static TimeSpan MainThreadTime(Process process)
    {
        ArgumentNullException.ThrowIfNull(process);
        foreach (ProcessThread thread in process.Threads)
        {
            if (thread.Id == process.Id)
                return thread.TotalProcessorTime;
        }

        return TimeSpan.Zero;
    }

    /// <summary>Starts "serve master" or "serve echo" and waits (at most 30 s) for its port.</summary>
    public static ChildServer Start(string kind)
    {
        // Resolved as the spawner resolves its game servers: under "dotnet OrvLoad.dll" the process
        // path is the dotnet host, and the child needs the assembly as its first argument.
        var target = LaunchTarget.Resolve(string.Empty);
        var start = new ProcessStartInfo(target.FileName)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (target.AssemblyPath != null)
            start.ArgumentList.Add(target.AssemblyPath);
        start.ArgumentList.Add("serve");
        start.ArgumentList.Add(kind);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The server process did not start");
        var line = ReadReply(process, "READY", TimeSpan.FromSeconds(30));
        return new ChildServer(process, int.Parse(line[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Working set and managed heap after a full collection, and the open connections.</summary>
    public (long WorkingSet, long ManagedHeap, int Connections) Memory()
    {
        _process.StandardInput.WriteLine("MEM");
        var reply = ReadReply(_process, "MEM", TimeSpan.FromSeconds(30));
        return (long.Parse(reply[1], CultureInfo.InvariantCulture), long.Parse(reply[2], CultureInfo.InvariantCulture),
            int.Parse(reply[3], CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.WriteLine("QUIT");
            if (!_process.WaitForExit(TimeSpan.FromSeconds(10)))
                _process.Kill();
        }
        catch (IOException)
        {
            // Already gone.
        }

        _process.Dispose();
    }

    private static string[] ReadReply(Process process, string word, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The server process ended");
            var parts = line.Split(' ');
            if (parts[0] == word)
                return parts;
        }

        throw new TimeoutException($"The server process sent no {word} within {limit.TotalSeconds} s");
    }
}
