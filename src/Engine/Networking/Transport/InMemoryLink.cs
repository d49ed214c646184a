namespace HexKnockout.Engine.Networking.Transport;

/// <summary>One end of an in-memory connection.</summary>
internal sealed class InMemoryLink(InMemoryTransport owner, int handle)
{
    public InMemoryTransport Owner { get; } = owner;

    public int Handle { get; } = handle;

    /// <summary>The other end, once the connection is accepted.</summary>
    public InMemoryLink? Remote { get; set; }

    /// <summary>When the last reliable packet towards this end is due: reliable packets never overtake.</summary>
    public double LastReliableDue { get; set; }

    public long NextSequence { get; set; }

    public long LastSequence { get; set; }
}
