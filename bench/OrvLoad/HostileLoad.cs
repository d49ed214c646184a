using System.Diagnostics;
using System.Globalization;
using HexKnockout.Framework.Net;

namespace HexKnockout.OrvLoad;

/// <summary>
/// Attacks on a master with its limits at their defaults, one after the other, each by a few
/// hostile connections from this one address, while one well-behaved connection keeps a request
/// in flight; the well-behaved round trips of each attack are reported against 50 ms.
/// "--hostile" runs every attack, "--hostile NAME" one of them.
/// </summary>
public static class HostileLoad
{
    private const double TargetMillis = 50;
    private const int AttackersPerRun = 4;
    private static readonly TimeSpan _attackTime = TimeSpan.FromSeconds(5);

    /// <summary>The child server of these runs, or the run itself; null for every other command line.</summary>
    public static int? TryRun(string[] args) => args switch
    {
        ["serve", "hostile"] => ServerProcess.Serve(new HostileMaster()),
        ["--hostile"] => RunAsync(HostileAttacks.All.Keys).GetAwaiter().GetResult(),
        ["--hostile", var name] when HostileAttacks.All.ContainsKey(name) => RunAsync([name]).GetAwaiter().GetResult(),
        ["--hostile", ..] => throw new ArgumentException("--hostile takes one of: " + string.Join(", ", HostileAttacks.All.Keys)),
        _ => null,
    };

    private static async Task<int> RunAsync(IEnumerable<string> attacks)
    {
        // Made on this thread, the one the framework takes for its main thread.
        var parser = new ParserPeer();
        using var server = ChildServer.Start("hostile");
        using var run = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        using var good = new LoadConnection();
        await good.ConnectAsync(server.Port, run.Token);
        using var goodRun = CancellationTokenSource.CreateLinkedTokenSource(run.Token);
        var goodLoop = Task.Run(() => good.RunAsync(1, goodRun.Token));
        await Task.Delay(TimeSpan.FromSeconds(1));

        var failed = false;
        foreach (var name in attacks)
        {
            using var attack = CancellationTokenSource.CreateLinkedTokenSource(run.Token);
            var counters = new AttackCounters();
            // The well-behaved loop adds only while recording, so the list is quiet here.
            good.Latencies.Clear();
            good.Recording = true;
            var attackers = Enumerable.Range(0, AttackersPerRun)
                .Select(i => Task.Run(() => Attack(name, i, server.Port, parser, counters, attack.Token)))
                .ToArray();
            await Task.Delay(_attackTime);
            good.Recording = false;
            attack.Cancel();
            await Task.WhenAll(attackers);

            long[] latencies = [.. good.Latencies];
            Array.Sort(latencies);
            var held = latencies.Length > 0 && Millis(latencies[^1]) < TargetMillis && !goodLoop.IsCompleted;
            failed |= !held;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name}: well-behaved round trips {latencies.Length}, p50 {Quantile(latencies, 0.5):F2} ms, p99 {Quantile(latencies, 0.99):F2} ms, " +
                $"max {(latencies.Length > 0 ? Millis(latencies[^1]) : double.NaN):F2} ms -> {(held ? "under" : "NOT under")} {TargetMillis} ms; " +
                $"attack: {counters.Connections} connections ({counters.Refused} refused, {counters.Closed} closed by the master), {counters.Messages} messages"));
        }

        goodRun.Cancel();
        await goodLoop;
        await good.CloseAsync();
        return failed ? 1 : 0;
    }

    private static async Task Attack(string name, int index, int port, ParserPeer parser, AttackCounters counters, CancellationToken token)
    {
        try
        {
            await HostileAttacks.All[name](new AttackContext(index, port, parser, counters), token);
        }
        catch (OperationCanceledException)
        {
            // The attack's time is up.
        }
    }

    private static double Quantile(long[] sorted, double quantile) =>
        sorted.Length == 0 ? double.NaN : Millis(sorted[Math.Min(sorted.Length - 1, (int)(quantile * sorted.Length))]);

    private static double Millis(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
