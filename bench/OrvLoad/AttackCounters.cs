namespace HexKnockout.OrvLoad;

/// <summary>What the hostile connections of one attack did, counted from their threads.</summary>
public sealed class AttackCounters
{
    private long _connections;
    private long _refused;
    private long _closed;
    private long _messages;

    public long Connections => Interlocked.Read(ref _connections);

    public long Refused => Interlocked.Read(ref _refused);

    public long Closed => Interlocked.Read(ref _closed);

    public long Messages => Interlocked.Read(ref _messages);

    public void Connected() => Interlocked.Increment(ref _connections);

    public void WasRefused() => Interlocked.Increment(ref _refused);

    public void WasClosed() => Interlocked.Increment(ref _closed);

    public void Sent(long count = 1) => Interlocked.Add(ref _messages, count);
}
