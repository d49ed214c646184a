/*
 * Checks the spectator camera's height limits and the name tags that float over players. Each test
 * builds just the objects it needs, without a network or a match, and steps frames to let the
 * components find their player, text or camera. Time matters for the tags, whose name appears
 * after a delay.
 */
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;
using HexKnockout.Game.Match;
using HexKnockout.Game.Tests.Support;

namespace HexKnockout.Game.Tests.Match;

public sealed class HudTests : GameTest
{
    /// <summary>
    /// Heights beyond the range end at 41 or 1 within one frame. Inside it, a movement of 5 over
    /// 0.02 s gives 5 * 0.02 = 0.1.
    /// </summary>
    [Theory]
    [InlineData(45f, 0f, 41f)]
    [InlineData(-3f, 0f, 1f)]
    [InlineData(20f, 5f, 20.1f)]
    [InlineData(20f, -5f, 19.9f)]
    public void TheSpectatorCameraMovesBetweenItsHeightsAndIsPutBackInTheFrameItStrays(float height, float movement, float after)
    {
        var spectator = new GameObject("SpectateCamera").AddComponent<SpectateCameraController>();
        spectator.Transform.Position = new Vector3(3f, height, -7f);
        spectator.movement = movement;

        Step();

        Assert.Equal(new Vector3(3f, after, -7f), spectator.Transform.Position, new Vector3Tolerance(1e-4f));
    }

    [Fact]
    public void ANameTagShowsThePlayersNameOneAndAHalfSecondsAfterItAppears()
    {
        var root = new GameObject("Player");
        root.AddComponent<Player>().playerName = "Ann";
        var tag = new GameObject("NameTag");
        tag.Transform.SetParent(root.Transform, false);
        var text = tag.AddComponent<WorldText>();
        text.Content = "scene text";
        // Here name is the object whose text is replaced, not a string.
        tag.AddComponent<CanvasLookAtCamera>().name = tag;

        // The steps stop at about 1.4 s and 1.6 s, on either side of the 1.5 s delay.
        Step((int)(1.4f / Frame));
        Assert.Equal("scene text", text.Content);
        Step((int)(0.2f / Frame));
        Assert.Equal("Ann", text.Content);
    }

    [Fact]
    public void WithTheLocalCameraOffATagTurnsToTheSpectatorCameraOnlyWhenThatIsOn()
    {
        var local = new GameObject("LocalPlayerCamera") { Tag = "LocalPlayerCamera" }.AddComponent<Camera>();
        var spectate = new GameObject("SpectateCamera") { Tag = "SpectateCamera" };
        spectate.AddComponent<Camera>();
        // Looking along X gives the camera a direction that an unturned tag would not match by
        // chance.
        spectate.Transform.LookAt(new Vector3(1f, 0f, 0f));
        spectate.SetActive(false);
        var tag = new GameObject("NameTag").AddComponent<CanvasLookAtCamera>();
        Step((int)(1.6f / Frame));

        local.Enabled = false;
        Step(2);
        Assert.Null(tag.spectateCamera);

        spectate.SetActive(true);
        Step(2);
        Assert.NotNull(tag.spectateCamera);
        Assert.Equal(spectate.Transform.Forward, tag.Transform.Forward, new Vector3Tolerance(1e-4f));
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code, which a
        /// constant ensures.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
