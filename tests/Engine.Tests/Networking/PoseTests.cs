/*
 * Checks how a character's pose travels from its owner through the server to the other client.
 * Most tests start two characters with StartCharacters, move the owner's transform by hand,
 * usually with Walk, and compare it with the copies that CopyOf finds on the other machines. Some
 * disturb the network in between, with loss, reordering or long silence, and others count packets
 * or provoke the server into refusing a move. The order of move, step and measurement matters,
 * because copies change only while the engine steps.
 */
using System.Numerics;
using HexKnockout.Engine.Networking;
using HexKnockout.Engine.Physics;
using HexKnockout.Engine.Tests.Physics;

namespace HexKnockout.Engine.Tests.Networking;

public sealed class PoseTests : EngineTest
{
    // Where a character under gravity comes to rest on a tile: a centimetre into it, as Jitter keeps a resting contact.
    private static readonly Vector3 StartA = new(-3f, PhysicsFixture.STANDING_Y - 0.01f, 0f);
    private static readonly Vector3 StartB = new(3f, PhysicsFixture.STANDING_Y - 0.01f, 0f);

    [Fact]
    public void OthersShowTheOwnerAboutATenthOfASecondBehindAndEndWhereItStopped()
    {
        var net = new NetFixture(latency: 0.05f);
        var (server, a, b) = StartCharacters(net);
        var owner = NetFixture.LocalPawn(a).Transform;
        var onServer = CopyOf(server, a).Transform;
        var onB = CopyOf(b, a).Transform;
        var largestStep = 0f;
        var last = onB.Position;

        Walk(owner, new Vector3(2f, 0f, 0f), seconds: 2f, () =>
        {
            largestStep = MathF.Max(largestStep, Vector3.Distance(last, onB.Position));
            last = onB.Position;
        });

        // Dividing the distance by the walking speed of 2 units a second turns it into seconds.
        var serverLag = (owner.Position.X - onServer.Position.X) / 2f;
        var clientLag = (owner.Position.X - onB.Position.X) / 2f;
        // Allows the tenth of a second the copy trails by, one hop of 0.05 latency and 0.07 of
        // slack, 0.22 in all. The other client is two hops away, so it may not be ahead of the
        // server and gets up to 0.3.
        Assert.InRange(serverLag, 0.1f, 0.1f + 0.05f + 0.07f);
        Assert.InRange(clientLag, serverLag, 0.1f + 0.1f + 0.1f);
        // The owner moves 2/60, about 0.033 units, each frame. A copy may move at most twice that,
        // so it has to glide rather than hop from pose to pose.
        Assert.True(largestStep < 2f * 2f * NetFixture.Frame, $"the copy moved {largestStep} in one frame");

        NetFixture.Steps(60);
        Assert.Equal(owner.Position.X, onServer.Position.X, 0.006f);
        Assert.Equal(owner.Position.X, onB.Position.X, 0.006f);
    }

    [Fact]
    public void TheFacingAndTheFlagsTravelWithThePose()
    {
        var net = new NetFixture(latency: 0.02f);
        var (_, a, b) = StartCharacters(net);
        var sync = NetFixture.LocalPawn(a).GetComponent<NetworkTransform>()!;

        // A quarter turn about Y points the facing along +X, which the check on Forward.X reads
        // back. The two flags get different values so that a mix-up between them would show.
        sync.Facing!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        sync.IsGrounded = false;
        sync.IsJumping = true;
        NetFixture.Steps(40);

        var copy = CopyOf(b, a).GetComponent<NetworkTransform>()!;
        Assert.Equal(1f, copy.Facing!.Forward.X, 0.01f);
        Assert.Equal((false, true), (copy.IsGrounded, copy.IsJumping));
    }

    [Fact]
    public void AfterAGapTheOthersJumpToAPoseFarAwayInsteadOfGliding()
    {
        var net = new NetFixture(latency: 0.02f);
        var (_, a, b) = StartCharacters(net);
        var owner = NetFixture.LocalPawn(a).Transform;
        var onB = CopyOf(b, a).Transform;

        // Nothing sent during the walk arrives, so the copy still stands at the start while the
        // owner gets 2.5 * 1.2 = 3 units ahead.
        net.Network.LossRate = 1f;
        Walk(owner, new Vector3(2.5f, 0f, 0f), seconds: 1.2f);
        net.Network.LossRate = 0f;
        var before = onB.Position.X;
        var largestStep = 0f;
        var last = before;
        for (var i = 0; i < 30; i++)
        {
            NetFixture.Steps(1);
            // One step of more than 2 of those 3 units can only be a jump; gliding would spread
            // the distance over many frames.
            largestStep = MathF.Max(largestStep, onB.Position.X - last);
            last = onB.Position.X;
        }

        Assert.Equal(StartA.X, before, 0.01f);
        Assert.True(largestStep > 2f, $"the largest step was {largestStep}");
        Assert.Equal(owner.Position.X, onB.Position.X, 0.006f);
    }

    [Fact]
    public void AfterASilenceLongerThanThePoseClockTheOthersFollowAgain()
    {
        var net = new NetFixture(latency: 0.02f);
        var (_, a, b) = StartCharacters(net);
        var owner = NetFixture.LocalPawn(a).Transform;
        var onB = CopyOf(b, a).Transform;

        net.Network.LossRate = 1f;
        // 40 seconds at 60 frames a second, about 2400 frames without a single pose getting
        // through.
        NetFixture.Steps((int)(40f / NetFixture.Frame));
        net.Network.LossRate = 0f;
        Walk(owner, new Vector3(1f, 0f, 0f), seconds: 1f);
        NetFixture.Steps(30);

        Assert.Equal(owner.Position.X, onB.Position.X, 0.006f);
    }

    /// <summary>
    /// The owner moves by <paramref name="leap"/> at once, then for <paramref name="frames"/> frames
    /// at <paramref name="speed"/> while rising by <paramref name="rise"/> in all. A refused move is
    /// seen by the others no farther than <paramref name="farthest"/> from the start: the owner
    /// earns 4 units a second of walking on the server's clock and may save 1.5 seconds of it.
    /// </summary>
    [Theory]
    [InlineData("a step farther than anybody walks in a second and a half", 0f, 7f, 0f, 1, true, 1f)]
    [InlineData("a walk far faster than anybody walks", 10f, 0f, 0f, 180, true, 6f + (4f * 3.5f))]
    [InlineData("a climb no jump reaches", 0f, 0f, 2.5f, 50, true, 1f)]
    [InlineData("a walk at full speed", 2.4f, 0f, 0f, 60, false, 0f)]
    [InlineData("a jump", 0f, 0f, 0.6f, 20, false, 0f)]
    public void TheServerRelaysOnlyPosesTheGameAllowsAndCorrectsTheOwner(string move, float speed, float leap, float rise, int frames, bool refused, float farthest)
    {
        // The bounds follow from the allowance of 4 units a second. A leap of 7 exceeds the 4 *
        // 1.5 = 6 that can be saved up. The fast walk covers 10 * 3 = 30 units, while the others
        // may see at most 6 + 4 * 3.5 = 20: the savings, three seconds of walking and the half
        // second of settling. The accepted walk needs just 2.4 units in its second.
        var net = new NetFixture(latency: 0.02f);
        var (server, a, b) = StartCharacters(net);
        var owner = NetFixture.LocalPawn(a).Transform;
        var onB = CopyOf(b, a).Transform;
        var log = NetFixture.CaptureLog();
        var highestSeen = onB.Position.Y;
        var farthestSeen = onB.Position.X;

        // Moved before any step, so the whole leap shows up between two poses.
        owner.Position += new Vector3(leap, 0f, 0f);
        for (var i = 0; i < frames; i++)
        {
            owner.Position += new Vector3(speed * NetFixture.Frame, rise / frames, 0f);
            NetFixture.Steps(1);
            highestSeen = MathF.Max(highestSeen, onB.Position.Y);
            farthestSeen = MathF.Max(farthestSeen, onB.Position.X);
        }

        // Nobody moves the owner by hand after this point, so any later change of its position
        // comes from the server's correction.
        var ownerBefore = owner.Position;
        // Half a second for the last poses and corrections to arrive. The extremes are sampled
        // once more afterwards, as the copy may still have moved.
        NetFixture.Steps(30);
        highestSeen = MathF.Max(highestSeen, onB.Position.Y);
        farthestSeen = MathF.Max(farthestSeen, onB.Position.X);

        var sync = CopyOf(server, a).GetComponent<NetworkTransform>()!;
        if (refused)
        {
            Assert.True(sync.RefusedPoses > 0, move);
            Assert.Contains(log, line => line.Contains("refused", StringComparison.Ordinal));
            Assert.True(highestSeen <= StartA.Y + sync.MaxClimb + 0.01f, $"{move}: seen at height {highestSeen}");
            Assert.True(farthestSeen < StartA.X + farthest, $"{move}: seen at {farthestSeen}");
            // A refused owner must have been put back, and must end where the other client sees
            // it. An accepted one must not have been touched at all.
            Assert.NotEqual(ownerBefore, owner.Position);
            Assert.Equal(onB.Position.X, owner.Position.X, 0.006f);
        }
        else
        {
            Assert.Equal(0, sync.RefusedPoses);
            Assert.DoesNotContain(log, line => line.StartsWith("Warning", StringComparison.Ordinal));
            Assert.Equal(ownerBefore, owner.Position);
            Assert.Equal(owner.Position.X, onB.Position.X, 0.006f);
            Assert.Equal(owner.Position.Y, onB.Position.Y, 0.006f);
        }
    }

    [Fact]
    public void LossAndReorderingLeaveTheCopiesOnTheOwnersPath()
    {
        var net = new NetFixture(latency: 0.06f);
        var (_, a, b) = StartCharacters(net);
        // Set only after the match has started, so that joining and spawning run on a clean
        // network.
        net.Network.LossRate = 0.2f;
        net.Network.ReorderRate = 0.2f;
        var owner = NetFixture.LocalPawn(a).Transform;
        var onB = CopyOf(b, a).Transform;
        var path = new List<Vector3>();
        var worst = 0f;

        // The four sides of 2 units form a square that ends where it began. The final position
        // alone would therefore not show a copy that took a wrong way round.
        foreach (var heading in new[] { Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ })
        {
            Walk(owner, heading * 2f, seconds: 1f, () =>
            {
                path.Add(owner.Position);
                // Measures the distance to the nearest point the owner has visited so far, so
                // lagging behind costs nothing and leaving the path does. Those points lie about
                // 0.033 apart, well inside the limit of 0.1.
                worst = MathF.Max(worst, path.Min(p => Vector3.Distance(p, onB.Position)));
            });
        }

        NetFixture.Steps(90);
        // Without a lost packet the test would prove nothing about loss.
        Assert.True(net.Network.PacketsLost > 0);
        Assert.True(worst < 0.1f, $"the copy strayed {worst} from the owner's path");
        Assert.Equal(owner.Position.X, onB.Position.X, 0.006f);
        Assert.Equal(owner.Position.Z, onB.Position.Z, 0.006f);
    }

    [Fact]
    public void RemoteCopiesArePuppetsThatTouchTilesAndNeverDrift()
    {
        var net = new NetFixture(latency: 0.02f);
        var (server, a, b) = StartCharacters(net);
        var tile = PhysicsFixture.Tile("Hex", new Vector3(0f, 0f, 6f));
        var ownerPawn = NetFixture.LocalPawn(a);
        var puppets = new[] { CopyOf(server, a), CopyOf(b, a) };
        // With gravity on, a puppet that physics could move would sink during the 100 frames
        // below, where its position must stay exactly equal to the start.
        foreach (var puppet in puppets)
            puppet.GetComponent<Rigidbody>()!.UseGravity = true;

        Assert.False(ownerPawn.GetComponent<Rigidbody>()!.IsPuppet);
        Assert.All(puppets, p => Assert.True(p.GetComponent<Rigidbody>()!.IsPuppet));
        NetFixture.Steps(100);
        Assert.All(puppets, p => Assert.Equal(StartA, p.Transform.Position));

        // Covers 3 units along X and 6 along Z, from (-3, 0) to the middle of the tile at (0, 6).
        Walk(ownerPawn.Transform, new Vector3(1.5f, 0f, 3f), seconds: 2f);
        NetFixture.Steps(150);

        // Each puppet touches the tile once and stays on it: a tile touched again would sink faster here than on the owner's machine.
        var touchedBy = tile.Log().Collisions.Select(c => c.GameObject).ToList();
        Assert.All(puppets, p => Assert.Single(touchedBy, o => o == p.GameObject));
        Assert.All(puppets, p => Assert.Equal(ownerPawn.Transform.Position, p.Transform.Position, new Tolerance(0.006f)));
    }

    [Fact]
    public void AnOwnerAtRestSendsAPoseASecondAndTwentyWhileMoving()
    {
        var net = new NetFixture();
        var (_, a, _) = StartCharacters(net);
        var connection = a.ClientConnection!;
        // Lets the traffic of joining die down before packets are counted.
        NetFixture.Steps(60);

        var before = connection.PacketsSent;
        NetFixture.Steps(180);
        var atRest = connection.PacketsSent - before;
        before = connection.PacketsSent;
        Walk(NetFixture.LocalPawn(a).Transform, Vector3.UnitX, seconds: 2f);
        var moving = connection.PacketsSent - before;

        // Three seconds at rest give about 3 packets, and two seconds of walking at twenty a
        // second give about 40. The margins allow for where the counting starts within an
        // interval.
        Assert.InRange(atRest, 2, 4);
        Assert.InRange(moving, 38, 42);
    }

    /// <summary>Two characters apart; the owners' bodies are kinematic, since every machine's copies share this one physics world.</summary>
    private static (NetworkManager Server, NetworkManager A, NetworkManager B) StartCharacters(NetFixture net)
    {
        var match = net.StartMatch(NetFixture.CharacterTemplate, StartA, StartB);
        foreach (var client in new[] { match.A, match.B })
            NetFixture.LocalPawn(client).GetComponent<Rigidbody>()!.IsKinematic = true;
        return match;
    }

    /// <summary>
    /// Net ids are the same on every machine, so the id of the owner's local pawn finds its copy on
    /// another one.
    /// </summary>
    private static Pawn CopyOf(NetworkManager machine, NetworkManager owner) =>
        NetFixture.PawnsOf(machine).Single(p => p.NetId == NetFixture.LocalPawn(owner).NetId);

    private static void Walk(Transform owner, Vector3 velocity, float seconds, Action? afterEachFrame = null)
    {
        // Rounds because the float division may land just under a whole number, and a plain cast
        // would then lose a frame.
        var frames = (int)MathF.Round(seconds / NetFixture.Frame);
        for (var i = 0; i < frames; i++)
        {
            // Moves before stepping, so that the step already sees the new position; the callback
            // then measures owner and copy after the same frame.
            owner.Position += velocity * NetFixture.Frame;
            NetFixture.Steps(1);
            afterEachFrame?.Invoke();
        }
    }
}
