using System.Collections;
using HexKnockout.Engine;

namespace HexKnockout.Framework.Net;

/// <summary>
/// The release of a fresh WebSocket peer's held messages, some seconds of real time
/// (<see cref="PeerWs.Delay"/> by default) after its connection opened, so the other side has
/// announced the connection first.
/// </summary>
internal static class WsSendDelay
{
    /// <param name="seconds">The hold; 0 or less releases the queue now.</param>
    /// <param name="alreadyReleased">Called when the queue turns out to be released already.</param>
    public static void Start(DelayedSendQueue queue, float seconds, Action? alreadyReleased)
    {
        if (seconds > 0)
            BTimer.Instance.StartCoroutine(Release(queue, seconds, alreadyReleased));
        else if (!queue.Release())
            alreadyReleased?.Invoke();
    }

    private static IEnumerator Release(DelayedSendQueue queue, float seconds, Action? alreadyReleased)
    {
        yield return new WaitForSecondsRealtime(seconds);
        if (!queue.Release())
            alreadyReleased?.Invoke();
    }
}
