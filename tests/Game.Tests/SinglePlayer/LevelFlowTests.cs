/*
 * Plays the single-player level built by SceneFixture frame by frame, from the countdown through a
 * win or a loss to the next start. Tests step through SceneFixture.CountdownFrames to reach free
 * play, then end the level by calling BotDead, by letting a bot drop or by making the player fall.
 * They check the controller's state together with what the player sees on screen, the stored coins
 * and experience and the analytics lines. Frame counts matter, since panels and restarts run on
 * timers.
 */
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.Settings;
using HexKnockout.Engine.UI;
using HexKnockout.Game.Frontend;
using HexKnockout.Game.Scenes;
using HexKnockout.Game.SinglePlayer;
using HexKnockout.Game.Tests.Support;

namespace HexKnockout.Game.Tests.SinglePlayer;

public sealed class LevelFlowTests : GameTest
{
    [Fact]
    public void CountdownShowsThreeTwoOneGoThenFreesPlayerAndBots()
    {
        var scene = SceneFixture.Build();
        var shown = new List<string>();
        for (var frame = 0; frame < 260; frame++)
        {
            var text = scene.Ui.gameTimeTxt!.Content;
            // Keeps a text only when it differs from the last one, so the list holds the order of
            // the texts and not one entry per frame.
            if (shown.Count == 0 || shown[^1] != text)
                shown.Add(text);
            // A single space, not an empty string, marks the end of the countdown; until then the
            // player and the bots must be held.
            if (text != " ")
            {
                Assert.True(scene.Player._isDead);
                Assert.All(scene.Controller.sP_Bots, bot => Assert.False(bot.IsActive));
            }

            Step();
        }

        Assert.Equal(["3", "2", "1", "Go!", " "], shown);
        Assert.False(scene.Player._isDead);
        Assert.True(scene.Controller.playerRigidbody!.UseGravity);
        Assert.All(scene.Controller.sP_Bots, bot => Assert.True(bot.IsActive));
        Assert.Equal("Eliminated: 0/9", scene.Ui.eliminatedTxt!.Content);
        Assert.Equal(["start"], AnalyticsLines.Select(Status));
    }

    [Fact]
    public void NinthFallenBotWinsTheLevelInTheSameFrame()
    {
        var scene = SceneFixture.Build();
        Step(SceneFixture.CountdownFrames);
        // Eight bots are counted out directly, so that only the last one has to fall for real.
        for (var i = 0; i < 8; i++)
            scene.Controller.BotDead();
        Assert.Equal("Eliminated: 8/9", scene.Ui.eliminatedTxt!.Content);

        var last = scene.Controller.sP_Bots[^1];
        // Placed a little above the dead zone and moving down fast, so it drops in within the 30
        // frames allowed and the elimination comes from the fall itself.
        last.Transform.Position = new Vector3(0f, DeadZoneBuilder.DEAD_ZONE_HEIGHT + 1.5f, 0f);
        last.rigidbody!.Velocity = new Vector3(0f, -10f, 0f);
        for (var frame = 0; frame < 30 && scene.Controller.winAdCount == 0; frame++)
        {
            Step();
            // After no frame may nine bots be out while the level still counts as playing, so the
            // win has to be settled in the frame of the ninth fall.
            Assert.False(scene.Controller.eliminated > 8 && scene.Controller.gameStatus == gameStatusEnum.playing);
        }

        Assert.Equal(gameStatusEnum.score, scene.Controller.gameStatus);
        Assert.Equal(1, scene.Controller.winAdCount);
        // Reset as part of the win, so the next level counts from zero.
        Assert.Equal(0, scene.Controller.eliminated);
        // What the player sees: the display, its model and the winner's name are all shown.
        Assert.True(scene.Controller.winnerPlayerSKM!.GameObject.ActiveInHierarchy);
        Assert.True(scene.Ui.winnerPlayerName!.GameObject.ActiveInHierarchy);
        Assert.False(scene.Ui.jumpButton!.ActiveSelf);
    }

    [Fact]
    public void WinPaysOneCoinAndTheTilesTouchedThenTheNextLevelStartsByItself()
    {
        StoredSettings.SetInt("Coin", 4);
        StoredSettings.SetInt("Exp", 10);
        var scene = SceneFixture.Build();
        Step(SceneFixture.CountdownFrames);
        SceneFixture.Play(new ScriptedInput(), 40);
        // Saved now, because the win sets gainedExp back to zero and the sums below need the old
        // value.
        var gained = scene.Player.gainedExp;
        Assert.True(gained > 0);

        for (var i = 0; i < 9; i++)
            scene.Controller.BotDead();
        // BotDead alone does not finish the level here; the win is checked after one more frame.
        Step();

        // Starting from 4 coins and 10 experience, the win adds one coin and exactly the
        // experience gained.
        Assert.Equal(5, StoredSettings.GetInt("Coin"));
        Assert.Equal(10 + gained, StoredSettings.GetInt("Exp"));
        Assert.Equal(0, scene.Player.gainedExp);
        Assert.True(scene.Ui.gainedExpPanel!.ActiveSelf);
        Assert.Equal("+" + gained + " Exp", scene.Ui.gainedExpTxt!.Content);
        Assert.Contains(AnalyticsLines, line => line.Contains("\"complete\"") && line.Contains("\"score\":" + gained));

        Step(80);
        Assert.False(scene.Ui.gainedExpPanel.ActiveSelf);
        // No button is pressed: the level goes back to playing on its own, within 200 frames.
        StepUntil(() => scene.Controller.gameStatus == gameStatusEnum.playing, 200);
        Assert.False(scene.Controller.winnerPlayerSKM!.GameObject.ActiveInHierarchy);
        Assert.Equal("3", scene.Ui.gameTimeTxt!.Content);
        // All tiles are in the list again, since the bots choose their targets from it.
        Assert.Equal(scene.Controller.hexScripts.Length, scene.Controller.hexScriptsList.Count);
    }

    [Fact]
    public void LossPaysNothingAndTheDeadPanelOffersAnotherGo()
    {
        StoredSettings.SetInt("Coin", 4);
        StoredSettings.SetInt("Exp", 10);
        var scene = SceneFixture.Build();
        Step(SceneFixture.CountdownFrames);
        SceneFixture.Play(new ScriptedInput(), 40);
        // Without something gained first, the unchanged totals below would prove nothing.
        Assert.True(scene.Player.gainedExp > 0);

        scene.Fall();

        Assert.Equal(4, StoredSettings.GetInt("Coin"));
        Assert.Equal(10, StoredSettings.GetInt("Exp"));
        Assert.Equal(0, scene.Player.gainedExp);
        Assert.True(scene.Ui.deadPanel!.ActiveSelf);
        Assert.False(scene.Ui.exitButton!.ActiveSelf);
        Assert.False(scene.Player.camera!.Enabled);
        Assert.All(scene.Controller.sP_Bots, bot => Assert.False(bot.IsActive));
        Assert.Equal(["start", "fail"], AnalyticsLines.Select(Status));

        // A win moves on by itself, but a loss waits: after 200 frames the panel is still open.
        Step(200);
        Assert.True(scene.Ui.deadPanel.ActiveSelf);

        // The fall's interstitial covers the panel until the player closes it.
        scene.Ads.GetComponent<HexKnockout.Game.Frontend.Ads.StandInAdService>()!.CloseAdvert();
        // Found by its label; Single throws if the panel has no such button or more than one.
        scene.Ui.deadPanel.GetComponentsInChildren<Button>().Single(b => b.Label == "Play again").Click();
        Assert.False(scene.Ui.deadPanel.ActiveSelf);
        Assert.True(scene.Ui.exitButton.ActiveSelf);
        Assert.True(scene.Player.camera.Enabled);
        Assert.Equal(scene.Player.cacheStartPos, scene.Player.Transform.Position);

        // Frozen through the countdown: nobody drifts down onto a start tile before "Go!".
        Step(150);
        Assert.Equal(scene.Player.cacheStartPos, scene.Player.Transform.Position);
        Assert.All(scene.Controller.sP_Bots, bot => Assert.Equal(bot.cacheStartPos, bot.Transform.Position));
        Assert.All(scene.Controller.startHexScripts, hex => Assert.NotEqual(Color.Red, FieldFixture.ColorOf(hex)));
        // Plays out the rest of the countdown, so the two steps together make up its full length.
        Step(SceneFixture.CountdownFrames - 150);
        Assert.False(scene.Player._isDead);
    }

    [Fact]
    public void FirstWinInTheSceneShowsNoInterstitialLaterWinsDo()
    {
        var scene = SceneFixture.Build();
        var service = scene.Ads.GetComponent<HexKnockout.Game.Frontend.Ads.StandInAdService>()!;
        Step(SceneFixture.CountdownFrames);
        // An advert is ready before the first win, so showing none is a decision and not a lack of
        // one.
        Assert.True(scene.Ads.interstitial!.IsLoaded);

        for (var i = 0; i < 9; i++)
            scene.Controller.BotDead();
        Step();
        Assert.Null(service.Showing);

        // The second win needs a new level and a full countdown first.
        StepUntil(() => scene.Controller.gameStatus == gameStatusEnum.playing, 200);
        Step(SceneFixture.CountdownFrames);
        for (var i = 0; i < 9; i++)
            scene.Controller.BotDead();
        Step();

        Assert.Same(scene.Ads.interstitial, service.Showing);
        Assert.Equal(2, scene.Controller.winAdCount);
    }

    [Fact]
    public void LostReachabilityShowsTheNoInternetPanelAndItStays()
    {
        var scene = SceneFixture.Build();
        // The lambda captures this variable, so changing it later changes what the controller
        // reads.
        var reachable = NetworkReachability.NotReachable;
        scene.Controller.reachability = () => reachable;
        // The panel is still closed after 140 frames and open by 160, so a lost connection is not
        // reported at once.
        Step(140);
        Assert.False(scene.Ui.noInternetPanel!.ActiveSelf);

        Step(20);
        Assert.True(scene.Ui.noInternetPanel.ActiveSelf);
        reachable = NetworkReachability.ReachableViaLocalAreaNetwork;
        Step(200);
        // Getting the connection back does not close the panel.
        Assert.True(scene.Ui.noInternetPanel.ActiveSelf);
    }

    [Fact]
    public void EliminatedTextCountsOutOfNineWhateverTheNumberOfBots()
    {
        var holder = new GameObject("ScriptHolder") { Tag = "ScriptHolder" };
        var ui = holder.AddComponent<SP_UIController>();
        ui.eliminatedTxt = new GameObject("text").AddComponent<Text>();
        var controller = holder.AddComponent<SP_GameController>();
        // Just one bot exists, yet the text says nine and the second call still counts up to 2, so
        // neither number is tied to this array.
        controller.sP_Bots = [new GameObject("only bot").AddComponent<SP_Bot>()];
        Step();

        controller.BotDead();
        Assert.Equal("Eliminated: 1/9", ui.eliminatedTxt.Content);
        controller.BotDead();
        Assert.Equal("Eliminated: 2/9", ui.eliminatedTxt.Content);
    }

    /// <summary>
    /// ExitGame depends on whether a menu scene is registered. With one, its build callback runs
    /// and the application goes on; without one, the application quits.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ExitGameOpensTheMenuWhenThereIsOneAndQuitsOtherwise(bool menuExists)
    {
        var menuBuilt = false;
        if (menuExists)
            SceneManager.Register(1, "Menu", () => menuBuilt = true);
        var scene = SceneFixture.Build();

        scene.Controller.ExitGame();
        // The result is read after a frame has passed, not straight after the call.
        Step();

        Assert.Equal(menuExists, menuBuilt);
        Assert.Equal(!menuExists, Application.IsQuitting);
    }

    /// <summary>
    /// Each analytics line is a JSON object of its own; a line without a status property throws and
    /// fails the test.
    /// </summary>
    private static string Status(string line) =>
        System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("status").GetString()!;
}
