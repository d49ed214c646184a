using System.Net;
using System.Net.NetworkInformation;
using HexKnockout.Engine;

namespace HexKnockout.Game.Frontend;

/// <summary>
/// A ping through the runtime's ICMP facility. The answer arrives on a pool thread, which only sets the
/// two fields the main thread polls once per frame.
/// </summary>
public sealed class IcmpPingProbe : IPingProbe
{
    /// <summary>Longer than the start-up's 5 seconds: an answer after that is not read anyway.</summary>
    public const int TIMEOUT_MS = 6000;

    private volatile bool _done;
    private volatile int _time = int.MaxValue;

    public IcmpPingProbe(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        _ = Send(address);
    }

    public bool IsDone => _done;

    public int Time => _time;

    private async Task Send(string address)
    {
        try
        {
            using var ping = new Ping();
            var reply = await ping.SendPingAsync(IPAddress.Parse(address), TIMEOUT_MS).ConfigureAwait(false);
            if (reply.Status == IPStatus.Success)
                _time = (int)Math.Min(reply.RoundtripTime, int.MaxValue - 1);
        }
        catch (Exception exception) when (exception is PingException or InvalidOperationException or FormatException or NotSupportedException)
        {
            // A machine that may not send ICMP leaves the address unmeasured; the choice falls to the first one.
            EngineLog.Warning($"Ping to {address} failed: {exception.Message}");
        }
        finally
        {
            _done = true;
        }
    }
}
