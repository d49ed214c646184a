namespace HexKnockout.OrvLoad;

/// <summary>One hostile connection's share of an attack: which attacker it is, where to, and what to count.</summary>
public sealed record AttackContext(int Index, int Port, ParserPeer Parser, AttackCounters Counters)
{
    /// <summary>A new hostile connection, counted; null when a limit refused it.</summary>
    public async Task<RawClient?> ConnectAsync(CancellationToken token)
    {
        var client = await RawClient.TryConnectAsync(Port, Parser, token);
        if (client == null)
        {
            token.ThrowIfCancellationRequested();
            Counters.WasRefused();

            // Refused by a limit: the attacker tries again a moment later, as a real one would.
            await Task.Delay(10, token);
            return null;
        }

        Counters.Connected();
        return client;
    }
}
