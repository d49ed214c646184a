using System.Diagnostics;
using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Net;

/// <summary>
/// Logs refused connections at most once per interval, with how many were refused in between:
/// a client refused thousands of times a second must not fill the log as fast. Any thread.
/// </summary>
internal sealed class RefusalLog
{
    private readonly VyLogger _logger;
    private readonly long _intervalTicks;
    private readonly object _lock = new();
    private long _lastLogged = long.MinValue;
    private int _unlogged;

    public RefusalLog(VyLogger logger, TimeSpan interval)
    {
        _logger = logger;
        _intervalTicks = (long)(interval.TotalSeconds * Stopwatch.Frequency);
    }

    public void Refused(string text, long now)
    {
        int unlogged;
        lock (_lock)
        {
            if (_lastLogged != long.MinValue && now - _lastLogged < _intervalTicks)
            {
                _unlogged++;
                return;
            }

            _lastLogged = now;
            unlogged = _unlogged;
            _unlogged = 0;
        }

        _logger.Warn(unlogged == 0 ? text : $"{text} ({unlogged} more refused since the last report)");
    }
}
