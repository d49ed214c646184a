/*
 * Checks how SP_Detector turns its bot when the direction it walks in has no tiles left. The
 * helper sets the four tile counts, the seed and the current direction by hand, and the tests call
 * ChangeTargetFromDetector directly without stepping a frame.
 */
using HexKnockout.Engine;
using HexKnockout.Game.SinglePlayer;
using HexKnockout.Game.Tests.Support;

namespace HexKnockout.Game.Tests.SinglePlayer;

public sealed class DetectorTests : GameTest
{
    // Counts are front, back, right, left; the bot walks front and its front runs out of tiles.
    [Theory]
    [InlineData(1, new[] { 0, 2, 2, 2 }, currentAngleEnum.right)]
    [InlineData(1, new[] { 0, 2, 0, 2 }, currentAngleEnum.left)]
    [InlineData(1, new[] { 0, 2, 0, 0 }, currentAngleEnum.back)]
    [InlineData(2, new[] { 0, 2, 2, 2 }, currentAngleEnum.back)]
    [InlineData(2, new[] { 0, 0, 2, 2 }, currentAngleEnum.left)]
    [InlineData(3, new[] { 0, 2, 2, 2 }, currentAngleEnum.left)]
    [InlineData(3, new[] { 0, 2, 2, 0 }, currentAngleEnum.right)]
    [InlineData(4, new[] { 0, 2, 2, 2 }, currentAngleEnum.back)]
    [InlineData(4, new[] { 0, 0, 2, 2 }, currentAngleEnum.right)]
    [InlineData(4, new[] { 0, 0, 0, 1 }, currentAngleEnum.left)]
    public void DirectionThatRunsOutOfTilesGivesWayInTheSeedsOrder(int seed, int[] counts, currentAngleEnum expected)
    {
        // The seed fixes the order in which the other directions are tried, and the first with a
        // count above zero wins. Seed 1 tries right, then left, then back: counts 0, 2, 0, 2 skip
        // right and give left. Seed 4 tries back, right, left, so 0, 0, 0, 1 ends at left.
        var (detector, bot) = Detector(seed, counts);

        detector.ChangeTargetFromDetector();

        Assert.Equal(expected, detector.currentAngle);
        // Works because the helper names each direction's object exactly like its enum value.
        Assert.Equal(expected.ToString(), bot.target!.GameObject.Name);
        // The flag is down again once a new direction has been found; when none is found it stays
        // up.
        Assert.False(detector._yonBozuldu);
    }

    [Fact]
    public void WithNoTilesInAnyDirectionTheBotKeepsGoing()
    {
        var (detector, bot) = Detector(1, [0, 0, 0, 0]);
        // The helper leaves the target null, so it is set here to show that the call keeps it.
        bot.target = detector.front;

        detector.ChangeTargetFromDetector();

        Assert.Equal(currentAngleEnum.front, detector.currentAngle);
        Assert.Same(detector.front, bot.target);
        Assert.True(detector._yonBozuldu);
    }

    [Fact]
    public void ADirectionThatStillHasTilesIsKept()
    {
        // One tile in front is enough to stay, even with five in each other direction.
        var (detector, bot) = Detector(2, [1, 5, 5, 5]);
        bot.target = detector.front;

        detector.ChangeTargetFromDetector();

        Assert.Same(detector.front, bot.target);
    }

    private static (SP_Detector Detector, SP_Bot Bot) Detector(int seed, int[] counts)
    {
        var bot = new GameObject("bot").AddComponent<SP_Bot>();
        var detector = new GameObject("detector").AddComponent<SP_Detector>();
        detector.sP_Bot = bot;
        detector.botSeed = seed;
        detector.front = new GameObject("front").Transform;
        detector.back = new GameObject("back").Transform;
        detector.right = new GameObject("right").Transform;
        detector.left = new GameObject("left").Transform;
        detector.currentAngle = currentAngleEnum.front;
        (detector.frontCount, detector.backCount, detector.rightCount, detector.leftCount) = (counts[0], counts[1], counts[2], counts[3]);
        return (detector, bot);
    }
}
