/*
 * Covers which camera counts as active and how world points map to the screen. Cameras register
 * through static engine state, so the loop is reset before each test and the first check can
 * expect no active camera at all.
 */
using System.Numerics;
using HexKnockout.Engine.Rendering;

namespace HexKnockout.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// The centre of this 16:9 screen is (640, 360), the point the projection cases are measured
    /// from.
    /// </summary>
    private static readonly Vector2 Screen = new(1280f, 720f);

    public CameraTests() => EngineLoop.Reset();

    [Fact]
    public void TheRunningCameraWithTheHighestDepthIsActive()
    {
        Assert.Null(Camera.Active);
        var player = NewCamera("player", depth: 0f);
        var spectator = NewCamera("spectator", depth: 1f);
        spectator.GameObject.SetActive(false);
        Assert.Same(player, Camera.Active);

        spectator.GameObject.SetActive(true);
        Assert.Same(spectator, Camera.Active);

        spectator.Enabled = false;
        Assert.Same(player, Camera.Active);
    }

    /// <summary>
    /// Half the view is 16/9 wide at depth 1, so x = -8/9 is halfway to the left edge: 640 - 0.5 *
    /// 640 = 320. Screen Y grows downwards, so y = 1 lands on 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 640f, 360f)]
    [InlineData(16f / 9f, 0f, 1280f, 360f)]
    [InlineData(-8f / 9f, 0f, 320f, 360f)]
    [InlineData(0f, 1f, 640f, 0f)]
    public void WorldPointsLandWhereACameraLookingAlongForwardSeesThem(float x, float y, float screenX, float screenY)
    {
        // A 90° view along +Z from the origin: one unit ahead, y = ±1 and x = ±16/9 touch the edges.
        var camera = NewCamera("camera", depth: 0f);
        camera.FieldOfView = 90f;

        var point = camera.WorldToScreenPoint(new Vector3(x, y, 1f), Screen);

        Assert.Equal(screenX, point.X, 1);
        Assert.Equal(screenY, point.Y, 1);
        Assert.Equal(1f, point.Z, 4);
    }

    [Fact]
    public void ThingsOnTheCamerasRightAppearOnTheScreensRight()
    {
        var camera = NewCamera("camera", depth: 0f);
        camera.Transform.Position = new Vector3(0f, 5f, -10f);
        camera.Transform.LookAt(Vector3.Zero);

        // The camera looks at the origin, so a point two units from it along the camera's right
        // must land past the centre column.
        var right = camera.WorldToScreenPoint(camera.Transform.Right * 2f, Screen);
        // This point is ten units behind the camera, which shows as a negative depth in Z.
        var behind = camera.WorldToScreenPoint(new Vector3(0f, 5f, -20f), Screen);

        Assert.True(right.X > 640f);
        Assert.True(behind.Z < 0f);
    }

    private static Camera NewCamera(string name, float depth)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }
}
