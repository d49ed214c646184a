/*
 * Checks what the player sees and feels in the single-player scene: name tags, touch controls,
 * movement by key and the camera's place. Each test builds the scene, arranges one situation by
 * moving objects or setting input state, and steps some frames before reading the result. Input is
 * written straight into EngineInput.State, where it stays until the test changes it.
 */
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Input;
using HexKnockout.Engine.Settings;
using HexKnockout.Engine.UI;
using HexKnockout.Game.Frontend;
using HexKnockout.Game.Frontend.Ads;
using HexKnockout.Game.Scenes;
using HexKnockout.Game.SinglePlayer;
using HexKnockout.Game.Tests.Support;
using EngineInput = HexKnockout.Engine.Input.Input;

namespace HexKnockout.Game.Tests.SinglePlayer;

public sealed class SceneFeelTests : GameTest
{
    [Theory]
    [InlineData("", true)]
    [InlineData("Zed", false)]
    public void ThePlayersTagAndTheWinnerShowTheStoredNicknameOrTheDefaultOne(string stored, bool isDefault)
    {
        // Must be stored before the build, because the tag and the winner's name are compared
        // right after it with no further setup.
        StoredSettings.SetString("Player_Name", stored);
        var scene = SceneFixture.Build();

        // Read back after the build because only the prefix of a default name is known beforehand.
        // The prefix check decides the default case, the equality below it the stored one.
        var name = StoredSettings.GetString("Player_Name");
        Assert.Equal(isDefault, name.StartsWith(DefaultNickname.PREFIX, StringComparison.Ordinal));
        Assert.Equal(isDefault ? name : stored, name);
        Assert.Equal(name, PlayerTag(scene).Content);
        Assert.Equal(name, scene.Ui.winnerPlayerName!.Content);
    }

    [Fact]
    public void ATagBehindABodyIsNotDrawnAndATagGoesWithItsCharacter()
    {
        var scene = SceneFixture.Build();
        Step(3);
        var camera = scene.Player.camera!;
        var tag = scene.Controller.sP_Bots[0].GetComponentInChildren<WorldText>()!;
        Assert.True(tag.Enabled);

        // Another bot steps right between the camera and the first bot's tag.
        var eye = camera.Transform.Position;
        // Half way along the line from eye to tag, then 0.5 lower so that the line passes above
        // the bot's origin. With the eye at (0, 4, -6) and the tag at (0, 2, 0), the bot goes to
        // (0, 2.5, -3).
        scene.Controller.sP_Bots[1].Transform.Position = eye + ((tag.WorldPosition - eye) * 0.5f) - new Vector3(0f, 0.5f, 0f);
        Step(2);
        Assert.False(tag.Enabled);

        var own = PlayerTag(scene);
        // Only charGO is switched off and no frame follows, so the tag has to become inactive
        // together with it, not on a later update.
        scene.Player.charGO!.SetActive(false);
        Assert.False(own.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void TheTouchControlsAreDrawnOnlyAfterATouchAndNeverOverThePanel(bool touched, bool fallen, bool drawn)
    {
        var scene = SceneFixture.Build();
        Step(SceneFixture.CountdownFrames);
        if (touched)
        {
            // The touch exists for one frame and is then removed. The controls are checked after a
            // further step without it, so they must stay drawn once the finger has gone.
            EngineInput.State.Touches.Add(new Touch(0, new Vector2(640f, 200f), TouchPhase.Began));
            Step();
            EngineInput.State.Touches.Clear();
        }

        if (fallen)
        {
            scene.Fall();
            // The fall brings up an interstitial. With it closed, the panel is what must keep the
            // controls hidden.
            scene.Ads.GetComponent<StandInAdService>()!.CloseAdvert();
        }

        Step();

        Assert.All(scene.Ui.jumpButton!.GetComponentsInChildren<UiElement>(), e => Assert.Equal(drawn, e.Enabled));
        Assert.All(scene.Ui.variableJoystick!.GetComponentsInChildren<UiElement>(), e => Assert.Equal(drawn, e.Enabled));
    }

    [Fact]
    public void TheKeysStillMoveThePlayerWhileTheStickIsNotDrawn()
    {
        var scene = SceneFixture.Build();
        Step(SceneFixture.CountdownFrames + 5);
        var start = scene.Player.Transform.Position;

        EngineInput.State.SetKey(KeyCode.W, true);
        Step(20);

        Assert.False(scene.Ui.variableJoystick!.GetComponent<Image>()!.Enabled);
        // 20 frames are 0.4 s, so passing 0.5 units along Z takes real forward movement and not a
        // slight drift.
        Assert.True(scene.Player.Transform.Position.Z > start.Z + 0.5f);
    }

    [Fact]
    public void TheCameraStaysOutOfTheTilesWhenThePlayerDropsIntoAHole()
    {
        var scene = SceneFixture.Build();
        Step(SceneFixture.CountdownFrames);
        var camera = scene.Player.camera!.Transform;

        // Fallen through a hole of the upper level: the camera's usual place is inside that level's tiles.
        var hole = scene.Controller.hexScripts.First(h => h.startPos.Y == 0f && h.startPos.Length() < 2f);
        // The chosen tile belongs to the level at Y 0 and lies within 2 units of the centre.
        // Deactivating it opens the hole that the player is placed under.
        hole.GameObject.SetActive(false);
        // Without gravity the player is not pulled further down during the 30 frames in which the
        // camera finds its place.
        scene.Player.rigidbody!.UseGravity = false;
        scene.Player.Transform.Position = hole.startPos - new Vector3(0f, 2.7f, 0f);
        Step(30);

        // Nothing solid between the player's head and the camera, and the camera is not inside the
        // upper level, where it would stand without the check.
        var head = scene.Player.Transform.Position + new Vector3(0f, SP_SmoothCameraTrace.CLEARANCE_ORIGIN, 0f);
        // The ray is limited to the distance to the camera, so tiles behind the camera do not
        // count as obstacles.
        var toCamera = camera.Position - head;
        Assert.False(Engine.Physics.PhysicsWorld.Current.Raycast(head, toCamera, out _, toCamera.Length()));
        Assert.False(camera.Position.Y is > -HexFieldBuilder.TILE_HEIGHT and < 0f, $"The camera is inside the upper level at {camera.Position}.");
    }

    private static WorldText PlayerTag(SceneFixture scene) => scene.Player.GetComponentInChildren<WorldText>()!;
}
