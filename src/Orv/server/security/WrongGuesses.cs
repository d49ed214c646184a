using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

/// <summary>
/// A connection's wrong answers to secrets it has to present (spawn codes, room passwords),
/// counted per kind for as long as it stays connected. Past a limit the connection is closed:
/// otherwise one connection could try secrets as fast as the master answers.
/// </summary>
public sealed class WrongGuesses
{
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private bool _closed;

    /// <summary>Whether the connection was closed for wrong guesses; what it sent before still arrives, and needs no more logging.</summary>
    public static bool HasClosed(IPeer peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        return peer.GetExtension<WrongGuesses>()?._closed == true;
    }

    /// <summary>
    /// Counts one wrong <paramref name="kind"/> from <paramref name="peer"/>; on the
    /// <paramref name="limit"/>-th the connection is closed and true returned. A limit of 0 or
    /// less closes nothing.
    /// </summary>
    public static bool Count(IPeer peer, string kind, int limit, VyLogger logger)
    {
        ArgumentNullException.ThrowIfNull(peer);
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(logger);
        var guesses = peer.GetExtension<WrongGuesses>() ?? peer.AddExtension(new WrongGuesses());

        // Guesses the connection sent before it was closed may still arrive; they close nothing more.
        if (guesses._closed)
            return true;
        var count = guesses._counts[kind] = guesses._counts.GetValueOrDefault(kind) + 1;
        if (limit <= 0 || count < limit)
            return false;
        guesses._closed = true;
        logger.Warn($"Closing the connection of peer {peer.Id} after {count} wrong {kind}");
        peer.Disconnect("Too many wrong " + kind);
        return true;
    }
}
