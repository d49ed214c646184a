/*
 * Turns the command line into one immutable set of options that selects a run and its sizes. Parse
 * first matches the exact child-process forms, then walks the remaining options from left to
 * right, with Number checking each numeric value. Unknown options and bad values end in an
 * ArgumentException, and defaults fill whatever was not given.
 */
using System.Globalization;

namespace HexKnockout.OrvLoad;

/// <summary>The command line of the load generator.</summary>
public sealed record LoadOptions(LoadMode Mode, int Connections, int Seconds, int InFlight, bool Echo, int RsaKeySize = LoadOptions.DefaultRsaKeySize,
    string? GamePath = null, int Spawns = LoadOptions.DefaultSpawns)
{
    public const int MaxConnections = 19_000;
    public const int MaxSeconds = 120;
    public const int DefaultRsaKeySize = 2048;
    public const int DefaultSpawns = 10;

    /// <summary>
    /// Every log-in's new connection holds its first messages for 0.2 s, so with fewer log-ins in
    /// flight the run measures that delay rather than the master.
    /// </summary>
    public const int DefaultGuestConnections = 1024;

    /// <summary>
    /// The limits and defaults are written out as plain text here, so a change to the constants
    /// above or to the ranges in Parse must be repeated in this string. The --hostile form is taken
    /// by HostileLoad.TryRun; Parse has no case for it.
    /// </summary>
    public const string Usage =
        "usage: OrvLoad [--connections N (1..19000, default 64)] [--seconds S (1..120, default 10)] " +
        "[--inflight K (1..64, default 1)] [--echo] | --idle [--connections N] | --first | " +
        "--guest [--connections N (default 1024)] [--seconds S] [--rsa BITS (512..4096, default 2048)] | " +
        "--hostile-modules [--seconds S per attack] | --hostile [NAME] | --spawn --game PATH [--spawns N (1..50, default 10)]";

    public static LoadOptions Parse(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // The serve forms match only as exactly two arguments. Their sizes are zero because a
        // child process gets its load from its parent's connections.
        if (args is ["serve", "master"])
            return new LoadOptions(LoadMode.ServeMaster, 0, 0, 0, false);
        if (args is ["serve", "echo"])
            return new LoadOptions(LoadMode.ServeEcho, 0, 0, 0, true);
        if (args is ["serve", "modules"])
            return new LoadOptions(LoadMode.ServeModules, 0, 0, 0, false);

        var mode = LoadMode.Requests;
        // Stays null until given, because the default depends on the mode, and --guest may come
        // after other options.
        int? connections = null;
        int seconds = 10, inFlight = 1, rsaKeySize = DefaultRsaKeySize;
        var echo = false;
        string? gamePath = null;
        var spawns = DefaultSpawns;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--connections":
                    // The index moves on to the value before Number reads it, so the loop's own
                    // step then lands on the next option.
                    connections = Number(args, ++i, 1, MaxConnections);
                    break;
                case "--seconds":
                    seconds = Number(args, ++i, 1, MaxSeconds);
                    break;
                case "--inflight":
                    inFlight = Number(args, ++i, 1, 64);
                    break;
                case "--echo":
                    echo = true;
                    break;
                // Each mode option overwrites the one before, so with "--idle --guest" the run is
                // a guest run.
                case "--idle":
                    mode = LoadMode.Idle;
                    break;
                case "--first":
                    mode = LoadMode.First;
                    break;
                case "--guest":
                    mode = LoadMode.Guest;
                    break;
                case "--hostile-modules":
                    mode = LoadMode.Hostile;
                    break;
                case "--spawn":
                    mode = LoadMode.Spawn;
                    break;
                case "--game":
                    gamePath = ++i < args.Length ? args[i] : throw new ArgumentException("--game takes the path of the game program");
                    break;
                case "--spawns":
                    spawns = Number(args, ++i, 1, 50);
                    break;
                case "--rsa":
                    rsaKeySize = Number(args, ++i, 512, 4096);
                    break;
                default:
                    throw new ArgumentException("Unknown option: " + args[i]);
            }
        }

        var defaultConnections = mode == LoadMode.Guest ? DefaultGuestConnections : 64;
        return new LoadOptions(mode, connections ?? defaultConnections, seconds, inFlight, echo, rsaKeySize, gamePath, spawns);
    }

    private static int Number(string[] args, int index, int min, int max)
    {
        // NumberStyles.None admits digits only, so "-5", "+5" and " 5" are refused, as is a number
        // too large for int. The message names the option, which sits one place before the value.
        if (index >= args.Length || !int.TryParse(args[index], NumberStyles.None, CultureInfo.InvariantCulture, out var value)
            || value < min || value > max)
            throw new ArgumentException($"{args[index - 1]} takes a number from {min} to {max}");
        return value;
    }
}
