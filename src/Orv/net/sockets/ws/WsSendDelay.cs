using System.Collections;
using HexKnockout.Engine;

namespace HexKnockout.Framework.Net;

/// <summary>
/// The release of a fresh WebSocket peer's held messages, <see cref="PeerWs.Delay"/> seconds of
/// real time after its connection opened, so the other side has announced the connection first.
/// </summary>
internal static class WsSendDelay
{
    /// <param name="alreadyReleased">Called when the queue turns out to be released already.</param>
    public static void Start(DelayedSendQueue queue, Action? alreadyReleased)
    {
        BTimer.Instance.StartCoroutine(Release(queue, alreadyReleased));
    }

    private static IEnumerator Release(DelayedSendQueue queue, Action? alreadyReleased)
    {
        yield return new WaitForSecondsRealtime(PeerWs.Delay);
        if (!queue.Release())
            alreadyReleased?.Invoke();
    }
}
