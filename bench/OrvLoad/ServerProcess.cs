using System.Diagnostics;

namespace HexKnockout.OrvLoad;

/// <summary>
/// The child side: serves an endpoint and answers the parent's commands on standard input,
/// "MEM" (memory after a full collection, and the open connections) and "QUIT". Replies start
/// with their command word so the parent can skip any log line in between.
/// </summary>
public static class ServerProcess
{
    public static int Serve(IServedEndpoint endpoint)
    {
        var port = endpoint.Start();
        Console.WriteLine($"READY {port}");
        using var stop = new ManualResetEventSlim();
        var commands = new Thread(() => ReadCommands(endpoint, stop)) { IsBackground = true, Name = "commands" };
        commands.Start();
        endpoint.Run(stop);
        return 0;
    }

    private static void ReadCommands(IServedEndpoint endpoint, ManualResetEventSlim stop)
    {
        string? line;
        while ((line = Console.ReadLine()) != null)
        {
            if (line == "QUIT")
                break;
            if (line != "MEM")
                continue;
            GC.Collect(2, GCCollectionMode.Forced, true, true);
            GC.WaitForPendingFinalizers();
            GC.Collect(2, GCCollectionMode.Forced, true, true);
            using var process = Process.GetCurrentProcess();
            Console.WriteLine($"MEM {process.WorkingSet64} {GC.GetTotalMemory(false)} {endpoint.Connections}");
        }

        stop.Set();
    }
}
