/*
 * Exercises the main menu as a player would: starting a match, going online, earning coins from a
 * video, changing settings, reading licences and using keys. Each test stores its settings first,
 * because the menu reads them while it opens, then presses buttons or calls the menu's methods
 * directly. Delayed effects are reached by stepping the engine. Results are read from the menu's
 * objects, the stored settings and the active scene.
 */
using HexKnockout.Engine;
using HexKnockout.Engine.Input;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.Settings;
using HexKnockout.Engine.UI;
using HexKnockout.Framework;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Ui;
using HexKnockout.Game.Frontend;

namespace HexKnockout.Game.Tests.Frontend;

public sealed class MainMenuTests : MainMenuFixture
{
    [Fact]
    public void StartingOnALockedSkinPlaysInTheLastOwnedOneAndOpensTheMatchHalfASecondLater()
    {
        Own(0, 2);
        StoredSettings.SetInt("char_skin", 2);
        OpenMenu();
        // Moves from owned skin 2 to skin 3, which is locked; starting must fall back to 2.
        Menu.ChangeSkinPositive();

        Find<Button>("StartButtons/SinglePlayerButton").Click();

        Assert.False(Menu.startBtnGO!.ActiveSelf);
        Assert.Equal(2, Menu.charSkinIndex);
        Assert.False(Menu.lockedSkinGO!.ActiveSelf);
        Assert.Equal(Menu.charSkins[2].Name, Menu.playerSMR!.Material.Name);
        // The half-second delay ends between these two checks: after 20 steps the menu is still
        // active, after 26 the match scene is.
        Step(20);
        Assert.Equal(1, SceneManager.ActiveScene.Index);
        Step(6);
        Assert.Equal(OfflineSceneController.SINGLE_PLAYER_SCENE, SceneManager.ActiveScene.Index);
        Assert.Equal(2, StoredSettings.GetInt("char_skin"));
    }

    /// <summary>
    /// Only a truly empty name is replaced, by Player- and one to three digits. Three spaces count
    /// as a name and are stored unchanged.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("   ", "   ")]
    [InlineData("Hexer", "Hexer")]
    public void TheNicknameIsStoredAsTypedOrMadeUpWhenEmpty(string typed, string? stored)
    {
        // An earlier name is stored so that the empty row shows it being replaced and not kept.
        StoredSettings.SetString("Player_Name", "Old");
        OpenMenu();
        Assert.Equal("Old", Menu.nickNameTxt!.Text);
        Menu.nickNameTxt.Text = typed;

        Menu.StartGame(false);

        var name = StoredSettings.GetString("Player_Name");
        if (stored == null)
            Assert.Matches("^Player-[0-9]{1,3}$", name);
        else
            Assert.Equal(stored, name);
    }

    [Fact]
    public void OnlineShowsTheGamesListAndTheStartControlsComeBackWhenItCloses()
    {
        OpenMenu();
        var loadings = new List<(EventsChannel.Promise Promise, object? Text)>();
        // Keeps the promise with its text, so the test can later see that the loading line was
        // also ended.
        void Record(object? promise, object? text) => loadings.Add(((EventsChannel.Promise)promise!, text));
        Orv.Events.Subscribe(Orv.EventNames.ShowLoading, Record);

        Menu.StartGame(true);
        // Steps just past the half-second start delay, after which the games list takes the place
        // of a scene change.
        Step(26);

        var (loading, text) = Assert.Single(loadings);
        Assert.Equal("Logging in", text);
        Assert.True(loading.IsFinished);

        Assert.True(Menu.serverListGO!.ActiveSelf);
        Assert.Same(OrvUi.Instance!.GamesListWindow!.GameObject, Menu.serverListGO);
        Assert.False(Menu.startBtnGO!.ActiveSelf);
        Assert.Equal(1, SceneManager.ActiveScene.Index);

        // Without a master the log-in fails at once, and its "Logging in" line goes with it.
        Assert.Empty(OrvUi.Instance.Loading!.VisibleLines);

        // A lobby joined from the list hides the list but keeps the player online.
        OrvUi.Instance.ChatWindow!.Show();
        Menu.serverListGO.SetActive(false);
        OrvUi.Instance.LobbyUi!.Show();
        Step();
        Assert.False(Menu.startBtnGO.ActiveSelf);

        // With the list already hidden, closing the lobby leaves nothing online open, so the start
        // controls return and the chat window closes too.
        OrvUi.Instance.LobbyUi.Hide();
        Step();
        Assert.True(Menu.startBtnGO.ActiveSelf);
        Assert.False(OrvUi.Instance.ChatWindow.IsShown);
    }

    [Fact]
    public void ARewardedVideoPaysBetween15And49CoinsAndSaysSoForThreeSeconds()
    {
        StoredSettings.SetInt("Coin", 100);
        OpenMenu();
        // A second generator with the same seed gives the same first number, so the payout can be
        // predicted. The upper bound 50 is exclusive, which makes 49 the highest reward.
        Menu.random = new Random(7);
        var expected = new Random(7).Next(15, 50);

        Menu.EarnedReward();

        Assert.Equal(100 + expected, StoredSettings.GetInt("Coin"));
        Assert.Equal((100 + expected).ToString(System.Globalization.CultureInfo.InvariantCulture), Menu.coin!.Content);
        Step();
        Assert.True(Menu.videoRewardPanel!.ActiveSelf);
        Assert.Equal("You're Gained " + expected + " Coin", Menu.videoRewardPanelTxt!.Content);
        Assert.Equal(new Color(0.2f, 0.75f, 0.4f), Menu.videoRewardPanel.GetComponent<Image>()!.Color);
        // With the step above this makes 141 steps, still inside the three seconds; 20 more pass
        // their end.
        Step(140);
        Assert.True(Menu.videoRewardPanel.ActiveSelf);
        Step(20);
        Assert.False(Menu.videoRewardPanel.ActiveSelf);
    }

    [Fact]
    public void WithNoVideoReadyTheButtonShowsTheRedMessage()
    {
        // Created before the menu opens, and the few steps of opening are too short for a video to
        // load, so the click finds none ready.
        new GameObject("AdManager") { Tag = "AdManager" }.AddComponent<AdManager>();
        OpenMenu();

        Find<Button>("RewardAdButton").Click();

        Assert.True(Menu.videoRewardPanel!.ActiveSelf);
        Assert.Equal("You can only earn 1 gift per hour. Try again Later.", Menu.videoRewardPanelTxt!.Content);
        Assert.Equal(new Color(0.9f, 0.3f, 0.35f), Menu.videoRewardPanel.GetComponent<Image>()!.Color);
        Assert.Equal(Color.White, Find<Button>("RewardAdButton").Color);
        Step(151);
        Assert.False(Menu.videoRewardPanel.ActiveSelf);
    }

    [Fact]
    public void ALoadedVideoStartsTheButtonsAttentionAnimation()
    {
        new GameObject("AdManager") { Tag = "AdManager" }.AddComponent<AdManager>();
        OpenMenu();
        var animator = Menu.rewardAdBtnAnimator!;
        Assert.False(animator.GetBool(OfflineSceneController.ATTENTION));

        // Waits for the load to be reported rather than for a fixed time, giving up after 200
        // steps.
        StepUntil(() => animator.GetBool(OfflineSceneController.ATTENTION), 200);
        Menu.ShowRewardAd();

        Assert.False(animator.GetBool(OfflineSceneController.ATTENTION));
    }

    [Fact]
    public void SettingsShowTheStoredSwitchesAndStoreTheirChanges()
    {
        // The stored value means muted, the reverse of the switch: 1 shows the music switch off,
        // and turning it on stores 0.
        StoredSettings.SetInt("Music_Mute", 1);
        OpenMenu();
        var music = Menu.audioSources[0]!;
        Assert.False(music.Enabled);

        Find<Button>("SettingsButton").Click();
        Assert.True(Menu.settingsPanel!.ActiveSelf);
        Assert.False(Menu.musicToggle!.IsOn);
        Assert.True(Menu.soundToggle!.IsOn);

        Menu.musicToggle.IsOn = true;
        Menu.soundToggle.IsOn = false;
        Menu.qualityDropdown!.Value = 1;

        Assert.Equal(0, StoredSettings.GetInt("Music_Mute"));
        Assert.True(music.Enabled);
        Assert.Equal(1, StoredSettings.GetInt("Sound_Mute"));
        Assert.True(Menu._soundMute);
        Assert.Equal(1, StoredSettings.GetInt("quality"));
        Assert.Equal(1, QualitySettings.Level);

        // Opens the licence panel over the settings, so the next click has to close both.
        Menu.OnClickLicenseButton();
        Find<Button>("SettingsButton").Click();
        Assert.False(Menu.settingsPanel.ActiveSelf);
        Assert.False(Menu.licensePanel!.ActiveSelf);
    }

    [Fact]
    public void TheLicencePanelListsTheShippedLibrariesWithTheirTexts()
    {
        OpenMenu();
        Menu.OnClickSettingsButton();
        Menu.OnClickLicenseButton();
        Step();

        var list = Menu.licensePanel!.GetComponentInChildren<ScrollList>()!;
        var rows = list.GameObject.GetComponentsInChildren<Text>().Select(t => t.Content).ToList();
        foreach (var library in new[] { "MonoGame", "Myra", "FontStashSharp", "Jitter2", "LiteNetLib", "LiteDB", "MailKit", "SDL2", "OpenAL-Soft", "prometheus-net" })
            Assert.Contains(library, rows);
        Assert.Contains(rows, r => r.StartsWith("Permission is hereby granted, free of charge", StringComparison.Ordinal));
        // The height shows that the full texts are laid out, since the names alone would not fill
        // five screens.
        Assert.True(list.ContentHeight > list.RectTransform.Rect.Height * 5, "The licences should be far longer than one screen of the list.");
    }

    /// <summary>
    /// With nothing in the way, Right moves to skin 1, Left stays at the lowest skin 0 and Return
    /// starts the game. An open settings or daily panel, or a focused name field, must leave both
    /// the skin and the start controls unchanged.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.RightArrow, "", 1, true)]
    [InlineData(KeyCode.LeftArrow, "", 0, true)]
    [InlineData(KeyCode.Return, "", 0, false)]
    [InlineData(KeyCode.RightArrow, "settings", 0, true)]
    [InlineData(KeyCode.Return, "daily", 0, true)]
    [InlineData(KeyCode.Return, "typing", 0, true)]
    [InlineData(KeyCode.RightArrow, "typing", 0, true)]
    public void TheMenuTakesKeysOnlyWhileNothingElseHasThem(KeyCode key, string busy, int shownSkin, bool startShown)
    {
        // Claimed a moment ago, so the daily reward keeps out of the way.
        var now = (int)(DateTime.Now - new DateTime(1970, 1, 1)).TotalSeconds;
        StoredSettings.SetInt("Daily_Reward_Index", 1);
        StoredSettings.SetInt("Daily_Reward_Time", now);
        StoredSettings.SetInt("Daily_Reward_LastRewardTime", now);
        OpenMenu();
        switch (busy)
        {
            case "settings": Menu.OnClickSettingsButton(); break;
            // Opened by hand, since the claim time stored above keeps the offer from appearing by
            // itself.
            case "daily": Daily.dailyRewardPanel!.SetActive(true); break;
            case "typing": Menu.nickNameTxt!.Focus(); break;
        }

        Step();
        // Holds the key for one step and then releases it, so the menu sees a single press.
        Engine.Input.Input.State.SetKey(key, true);
        Step();
        Engine.Input.Input.State.SetKey(key, false);
        Step();

        Assert.Equal(shownSkin, Menu.charSkinIndex);
        Assert.Equal(startShown, Menu.startBtnGO!.ActiveSelf);
    }
}
