using System.Collections;
using HexKnockout.Engine;
using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Net;

/// <summary>
/// The release of a fresh WebSocket peer's held messages, some seconds of real time
/// (<see cref="PeerWs.Delay"/> by default) after its connection opened, so the other side has
/// announced the connection first. One routine on the timer releases every due queue: a master
/// with a thousand connections opening would otherwise poll a thousand routines each frame.
/// </summary>
internal static class WsSendDelay
{
    private static readonly PriorityQueue<(DelayedSendQueue Queue, Action? AlreadyReleased), float> _due = new();
    private static BTimer? _timer;
    private static int _routine;
    private static int _lastPassFrame = -1;

    /// <param name="seconds">The hold; 0 or less releases the queue now.</param>
    /// <param name="alreadyReleased">Called when the queue turns out to be released already.</param>
    public static void Start(DelayedSendQueue queue, float seconds, Action? alreadyReleased)
    {
        if (seconds <= 0)
        {
            Release(queue, alreadyReleased);
            return;
        }

        var timer = BTimer.Instance;
        if (!ReferenceEquals(timer, _timer))
        {
            // A new timer means a new engine run: whatever waited on the old one went with it.
            _due.Clear();
            _timer = timer;
            StartRoutine(timer);
        }
        else if (_lastPassFrame < Time.FrameCount - 1)
        {
            // The routine missed a frame, so it was stopped (its timer disabled): a new one takes over.
            StartRoutine(timer);
        }

        _due.Enqueue((queue, alreadyReleased), Time.RealtimeSinceStartup + seconds);
    }

    private static void StartRoutine(BTimer timer)
    {
        _lastPassFrame = Time.FrameCount;
        timer.StartCoroutine(ReleaseDue(++_routine));
    }

    private static IEnumerator ReleaseDue(int routine)
    {
        while (routine == _routine)
        {
            _lastPassFrame = Time.FrameCount;
            var now = Time.RealtimeSinceStartup;
            while (_due.TryPeek(out var entry, out var at) && at <= now)
            {
                _due.Dequeue();
                try
                {
                    Release(entry.Queue, entry.AlreadyReleased);
                }
                catch (Exception e)
                {
                    // One connection's failing send must not hold back every other connection's release.
                    Logs.Error($"Releasing a connection's held messages failed: {e}");
                }
            }

            yield return null;
        }
    }

    private static void Release(DelayedSendQueue queue, Action? alreadyReleased)
    {
        if (!queue.Release())
            alreadyReleased?.Invoke();
    }
}
