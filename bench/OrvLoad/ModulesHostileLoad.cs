/*
 * Measures how far each attack slows a well-behaved client, and turns the worst 99th percentile
 * into the exit code. RunAsync keeps one probe connection open across all phases and calls
 * RunPhaseAsync for the baseline and then for each attack in turn. Each phase starts its own
 * HostileConnection, times the probe's round trips and stops the attacker before returning, so
 * attacks do not overlap.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;

namespace HexKnockout.OrvLoad;

/// <summary>
/// A well-behaved client's games-list round trips while one hostile connection runs each attack
/// on rooms, the games list and spawning in turn, against a master in a child process. Each
/// phase lasts the run's seconds; the first has no attack and is the baseline.
/// </summary>
public static class ModulesHostileLoad
{
    /// <summary>The round trip a well-behaved client must keep during every attack.</summary>
    public const double MaxRoundTripMillis = 50;

    public static async Task<int> RunAsync(LoadOptions options)
    {
        using var server = ChildServer.Start("modules");
        using var probe = new RoundTripProbe(OrvOpCodes.FindGames, new Dictionary<string, string>().ToBytes());
        // The budget covers each attack plus the baseline, with 60 s to spare for connecting and
        // the half-second lead-ins: six attacks at 10 s give 7 * 10 + 60 = 130 s.
        using var run = new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds * (Attacks().Count + 1) + 60));
        await probe.ConnectAsync(server.Port, run.Token);
        Console.WriteLine($"FindGames round trips of a well-behaved client, {options.Seconds} s per attack, one hostile connection each");

        // The baseline takes part in this maximum too, so a slow machine can miss the target
        // without an attack.
        var worst = 0.0;
        foreach (var attack in Attacks().Prepend(null))
            worst = Math.Max(worst, await RunPhaseAsync(attack, probe, server.Port, options.Seconds, run.Token));

        var kept = worst < MaxRoundTripMillis;
        Console.WriteLine($"  worst p99 {worst:F3} ms: {(kept ? "under" : "NOT under")} {MaxRoundTripMillis} ms");
        return kept ? 0 : 1;
    }

    private static async Task<double> RunPhaseAsync(HostileAttack? attack, RoundTripProbe probe, int port, int seconds, CancellationToken token)
    {
        // The attacker has its own token, separate from the measuring window below, so it keeps up
        // the pressure until the last round trip is in.
        using var phase = CancellationTokenSource.CreateLinkedTokenSource(token);
        var hostile = attack == null ? null : new HostileConnection(attack, port);
        var attacking = hostile?.RunAsync(phase.Token) ?? Task.CompletedTask;

        // The attack gets going before the round trips count.
        await Task.Delay(TimeSpan.FromSeconds(0.5), token);
        using var window = CancellationTokenSource.CreateLinkedTokenSource(token);
        window.CancelAfter(TimeSpan.FromSeconds(seconds));
        var roundTrips = (await probe.RunAsync(window.Token, token)).ToArray();
        phase.Cancel();
        // Waiting here makes the attacker's counters final before they are printed. RunAsync
        // returns on cancellation instead of throwing, so a normal end of phase passes quietly.
        await attacking;

        // Millis picks by position and needs ascending order.
        Array.Sort(roundTrips);
        var p99 = Millis(roundTrips, 0.99);
        Console.WriteLine($"  {attack?.Name ?? "no attack"}: {roundTrips.Length} round trips, p50 {Millis(roundTrips, 0.50):F3} ms, "
            + $"p99 {p99:F3} ms, max {Millis(roundTrips, 1):F3} ms"
            + (hostile == null ? string.Empty : $"; the attacker sent {hostile.Sent}, got {hostile.Answered} answers, was closed {hostile.Closed} times"));
        return p99;
    }

    /// <summary>
    /// The two large bodies are serialized once per call and the same array is sent again and
    /// again, so the attacker spends its time sending. The other bodies are built anew for each
    /// request, which gives every guess a fresh random code.
    /// </summary>
    private static List<HostileAttack> Attacks()
    {
        // A filter map of 60,000 tiny entries, about half a megabyte, which the master never reads.
        var filters = Enumerable.Range(0, 60_000).ToDictionary(i => i.ToString("x5", System.Globalization.CultureInfo.InvariantCulture), _ => "").ToBytes();
        // 600 properties of 1,000 characters each make the 600 KB named in the attack's label.
        var heavyRoom = new RoomOptions
        {
            IsPublic = true,
            Properties = Enumerable.Range(0, 600).ToDictionary(i => "k" + i, _ => new string('p', 1000)),
        }.ToBytes();
        return
        [
            new("FindGames with 60,000 filters", OrvOpCodes.FindGames, () => filters),
            new("room registrations without a key, 600 KB of properties", OrvOpCodes.RegisterRoom, () => heavyRoom),
            new("spawner registrations without a key", OrvOpCodes.RegisterSpawner,
                () => new SpawnerOptions { MaxProcesses = int.MaxValue }.ToBytes()),
            new("spawn requests without a log-in", OrvOpCodes.ClientsSpawnRequest, () => new ClientsSpawnRequestPacket().ToBytes()),
            new("spawn-code guesses", OrvOpCodes.RegisterSpawnedProcess,
                () => new RegisterSpawnedProcessPacket { SpawnId = 0, SpawnCode = RandomCode() }.ToBytes()),
            new("room-password guesses", OrvOpCodes.GetRoomAccess,
                () => new RoomAccessRequestPacket { RoomId = 0, Password = RandomCode() }.ToBytes()),
        ];
    }

    private static string RandomCode() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(SpawnTask.UniqueCodeBytes));

    /// <summary>
    /// Takes the value at quantile * length, capped at the last element: of 1,000 round trips, 0.99
    /// reads index 990, and 1 would give index 1,000 and is capped to 999, the maximum. Stopwatch
    /// ticks become milliseconds through its frequency.
    /// </summary>
    private static double Millis(long[] sorted, double quantile) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(quantile * sorted.Length))] * 1000.0 / Stopwatch.Frequency;
}
