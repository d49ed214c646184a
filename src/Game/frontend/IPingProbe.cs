namespace HexKnockout.Game.Frontend;

/// <summary>One ICMP echo to one address: whether it has finished, and the time it measured.</summary>
public interface IPingProbe
{
    bool IsDone { get; }

    /// <summary>Round trip in milliseconds; <see cref="int.MaxValue"/> until an answer came, and for an address that did not answer.</summary>
    int Time { get; }
}
