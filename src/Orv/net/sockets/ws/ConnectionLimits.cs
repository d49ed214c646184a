using System.Net;

namespace HexKnockout.Framework.Net;

/// <summary>
/// Counts the open connections, in all and per remote address, so a new one past a limit is
/// refused before it costs an upgrade. Used from the sockets' threads.
/// </summary>
internal sealed class ConnectionLimits
{
    private readonly object _lock = new();
    private readonly Dictionary<IPAddress, int> _perAddress = [];
    private int _total;

    /// <summary>Counts one more connection from <paramref name="address"/>, or says which limit it would pass.</summary>
    public string? TryTake(IPAddress address, int maxTotal, int maxPerAddress)
    {
        lock (_lock)
        {
            if (_total >= maxTotal)
                return $"{_total} connections are open, the limit is {maxTotal}";
            var fromAddress = _perAddress.GetValueOrDefault(address);
            if (fromAddress >= maxPerAddress)
                return $"{fromAddress} connections from that address are open, the limit is {maxPerAddress}";
            _perAddress[address] = fromAddress + 1;
            _total++;
            return null;
        }
    }

    /// <summary>Forgets one connection from <paramref name="address"/> that <see cref="TryTake"/> counted.</summary>
    public void Release(IPAddress address)
    {
        lock (_lock)
        {
            _total--;
            var left = _perAddress[address] - 1;
            if (left == 0)
                _perAddress.Remove(address);
            else
                _perAddress[address] = left;
        }
    }
}
