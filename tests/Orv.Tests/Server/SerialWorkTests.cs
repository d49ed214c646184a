using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Server;

public sealed class SerialWorkTests : FrameworkTest
{
    private readonly List<Action> _lanes = [];

    public SerialWorkTests()
    {
        // Each lane the work starts is held here, to be run when the test says.
        Orv.Concurrency.WorkRunner = _lanes.Add;
    }

    [Fact]
    public void NoMoreLanesThanAllowedRunAndEachTakesTheQueueInOrderPastAFailure()
    {
        var work = new SerialWork(2);
        var done = new List<int>();

        work.Post(() => done.Add(1));
        work.Post(() => throw new InvalidOperationException("failed item"));
        work.Post(() => done.Add(3));
        work.Post(() => done.Add(4));
        Assert.Equal(2, _lanes.Count);
        _lanes[0]();

        Assert.Equal([1, 3, 4], done);
        Assert.Contains("failed item", Assert.Single(Log.Errors).Text);
        Log.Clear();

        // The finished lane is free again; the one still waiting to start finds nothing left and frees itself.
        _lanes[1]();
        work.Post(() => done.Add(5));
        work.Post(() => done.Add(6));
        Assert.Equal(4, _lanes.Count);
    }
}
