/*
 * Checks how full-screen adverts and the pause menu hold back the single-player match: what stops,
 * which keys are ignored and what starts again. Each test builds a scene through SceneFixture,
 * advances it with the inherited Step and then reads the controller, the HUD or the pause menu.
 * Win and Press supply the recurring actions of ending a round and tapping a key. A test takes an
 * advert away itself, by calling CloseAdvert on the scene's StandInAdService.
 */
using HexKnockout.Engine;
using HexKnockout.Engine.Input;
using HexKnockout.Engine.UI;
using HexKnockout.Game.Frontend.Ads;
using HexKnockout.Game.SinglePlayer;
using HexKnockout.Game.Tests.Support;
using EngineInput = HexKnockout.Engine.Input.Input;

namespace HexKnockout.Game.Tests.SinglePlayer;

public sealed class PauseAndAdvertTests : GameTest
{
    [Fact]
    public void TheNextLevelWaitsUnderTheInterstitialOfTheSecondWin()
    {
        var scene = SceneFixture.Build();
        var service = scene.Ads.GetComponent<StandInAdService>()!;
        Step(SceneFixture.CountdownFrames);
        Win(scene);
        // Nothing is closed after the first win: the next level has to begin by itself within 200
        // frames, which is four seconds at 0.02 s a frame.
        StepUntil(() => scene.Controller.gameStatus == gameStatusEnum.playing, 200);
        Step(SceneFixture.CountdownFrames);
        Win(scene);
        Assert.NotNull(service.Showing);

        // 400 frames is twice what the first win was allowed, so a level start that ignored the
        // advert would show here as a changed countdown text or status.
        Step(400);
        Assert.Equal("3", scene.Ui.gameTimeTxt!.Content);
        Assert.Equal(gameStatusEnum.score, scene.Controller.gameStatus);

        service.CloseAdvert();
        // Read before another frame is stepped, so closing the advert must itself bring the time
        // scale back.
        Assert.Equal(1f, Time.TimeScale);
        StepUntil(() => scene.Controller.gameStatus == gameStatusEnum.playing, 200);
    }

    [Fact]
    public void KeysDoNothingUnderAFullScreenAdvert()
    {
        var scene = SceneFixture.Build();
        var service = scene.Ads.GetComponent<StandInAdService>()!;
        Step(SceneFixture.CountdownFrames + 50);
        var standing = scene.Player.Transform.Position;
        scene.Ads.ShowInterstitialAd();
        Assert.NotNull(service.Showing);

        // W and Space stay down for all 100 frames, so a key that gets through in any of them
        // moves the player or starts a jump.
        EngineInput.State.SetKey(KeyCode.W, true);
        EngineInput.State.SetKey(KeyCode.Space, true);
        Press(KeyCode.Escape);
        Step(100);

        Assert.Equal(standing, scene.Player.Transform.Position);
        Assert.False(scene.Player._isJumping);
        Assert.False(scene.PauseMenu.IsPaused);
        Assert.False(Application.IsQuitting);
    }

    [Fact]
    public void EscapeUnderTheInterstitialOfAFallLeavesTheHiddenExitAlone()
    {
        var scene = SceneFixture.Build();
        var service = scene.Ads.GetComponent<StandInAdService>()!;
        Step(SceneFixture.CountdownFrames);
        scene.Fall();
        Assert.NotNull(service.Showing);
        Assert.True(scene.Ui.deadPanel!.ActiveInHierarchy);

        Press(KeyCode.Escape);
        Assert.False(Application.IsQuitting);

        service.CloseAdvert();
        Press(KeyCode.Escape);
        Assert.True(Application.IsQuitting);
    }

    /// <summary>
    /// 60 frames lands inside the 205-frame countdown; the second case lands 60 frames after it, in
    /// play.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(SceneFixture.CountdownFrames + 60)]
    public void EscapeDuringTheCountdownOrThePlayPausesAndEscapeAgainResumes(int framesBeforeEscape)
    {
        var scene = SceneFixture.Build();
        Step(framesBeforeEscape);
        EngineInput.State.SetKey(KeyCode.W, true);
        Press(KeyCode.Escape);
        Assert.True(scene.PauseMenu.IsPaused);
        var text = scene.Ui.gameTimeTxt!.Content;
        var position = scene.Player.Transform.Position;

        Step(200);
        Assert.False(Application.IsQuitting);
        Assert.Equal(text, scene.Ui.gameTimeTxt.Content);
        Assert.Equal(position, scene.Player.Transform.Position);

        Press(KeyCode.Escape);
        Assert.False(scene.PauseMenu.IsPaused);
        // Either change proves that time runs again: the text moves on during the countdown, while
        // in play the W key still held moves the player.
        StepUntil(() => scene.Ui.gameTimeTxt.Content != text || scene.Player.Transform.Position != position, 60);
    }

    [Theory]
    [InlineData("Resume", false, false)]
    [InlineData("Exit", true, false)]
    [InlineData("Exit", true, true)]
    public void ThePausePanelOrTheHudsExitResumesOrLeavesWithGameTimeRunning(string label, bool leaves, bool hudExit)
    {
        var menuBuilt = false;
        SceneManager.Register(1, "Menu", () => menuBuilt = true);
        var scene = SceneFixture.Build();
        Step(60);
        Press(KeyCode.Escape);

        var controls = hudExit ? scene.Ui.exitButton! : scene.PauseMenu.pausePanel!;
        controls.GetComponentsInChildren<Button>().Single(b => b.Label == label).Click();
        Step();

        Assert.Equal(leaves, menuBuilt);
        Assert.Equal(1f, Time.TimeScale);
    }

    private static void Win(SceneFixture scene)
    {
        // Nine reported deaths with no frame between them bring the win; the step afterwards lets
        // the scene react before the caller looks at it.
        for (var i = 0; i < 9; i++)
            scene.Controller.BotDead();
        Step();
    }

    /// <summary>
    /// The key is down for one frame and up for the next, so a second Press of the same key counts
    /// as a new press.
    /// </summary>
    private static void Press(KeyCode key)
    {
        EngineInput.State.SetKey(key, true);
        Step();
        EngineInput.State.SetKey(key, false);
        Step();
    }
}
