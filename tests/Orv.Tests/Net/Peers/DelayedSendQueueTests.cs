/*
 * Checks that the queue holds envelopes until its release, then hands them to the delegate in the
 * order they were sent, including one sent while the release is running. An envelope is recorded
 * by its first byte, so one list shows both what went out and when.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Tests.Net.Peers;

public class DelayedSendQueueTests
{
    private readonly List<byte> _sent = [];
    private readonly DelayedSendQueue _queue;

    public DelayedSendQueueTests()
    {
        _queue = new DelayedSendQueue(envelope => _sent.Add(envelope[0]));
    }

    [Fact]
    public void HeldEnvelopesGoOutInOrderOnReleaseAndLaterOnesAtOnce()
    {
        _queue.Send([1]);
        _queue.Send([2]);
        _queue.Send([3]);
        Assert.Empty(_sent);

        Assert.True(_queue.Release());
        Assert.Equal([1, 2, 3], _sent);

        _queue.Send([4]);
        Assert.Equal([1, 2, 3, 4], _sent);
        Assert.True(_queue.IsReleased);
    }

    [Fact]
    public void SecondReleaseReportsThatNothingWasLeft()
    {
        _queue.Send([1]);
        _queue.Release();

        Assert.False(_queue.Release());
        Assert.Equal([1], _sent);
    }

    [Fact]
    public void SendDuringReleaseStaysBehindTheHeldEnvelopes()
    {
        var sent = new List<byte>();
        // Declared before it is assigned because the delegate captures it; sending 9 while 1 goes
        // out must not overtake 2, which is still held.
        DelayedSendQueue queue = null!;
        queue = new DelayedSendQueue(envelope =>
        {
            sent.Add(envelope[0]);
            if (envelope[0] == 1)
                queue.Send([9]);
        });
        queue.Send([1]);
        queue.Send([2]);

        queue.Release();

        Assert.Equal([1, 2, 9], sent);
    }
}
