/*
 * Builds the menu's four pop-up windows: settings, licences, level up and daily reward. Each
 * method asks UiBuilder for a window, fills the returned card, connects its controls to the
 * controller or display passed in, and finally stores the card's parent and switches it off. The
 * stored reference is what later code uses to show the window again, so it must be the parent and
 * not the card.
 */
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Input;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;
using HexKnockout.Game.Frontend;

namespace HexKnockout.Game.Scenes;

public static partial class MainMenuScene
{
    private static void BuildSettingsWindow(GameObject canvas, OfflineSceneController menu)
    {
        var card = UiBuilder.Window(canvas, "SettingsPanel", "Settings", new Vector2(560f, 480f));
        var body = card.GameObject;
        menu.musicToggle = UiBuilder.Toggle(body, "MusicToggle", "Music", true, AnchorPreset.TopCenter, new Vector2(460f, 64f), new Vector2(0f, 100f));
        // The handler is subscribed after the toggle is made with its starting value, so making it
        // cannot trigger the handler. The lambda drops the new value because the controller's
        // method takes no argument.
        menu.musicToggle.OnValueChanged += _ => menu.OnClickMusicToggle();
        menu.soundToggle = UiBuilder.Toggle(body, "SoundToggle", "Sound effects", true, AnchorPreset.TopCenter, new Vector2(460f, 64f), new Vector2(0f, 178f));
        menu.soundToggle.OnValueChanged += _ => menu.OnClickSoundToggle();
        UiBuilder.Text(body, "QualityLabel", "Graphics", UiTheme.BodySize, UiTheme.TextColor, AnchorPreset.TopLeft, new Vector2(180f, 60f), new Vector2(50f, 256f))
            .Alignment = TextAnchor.MiddleLeft;
        menu.qualityDropdown = UiBuilder.Dropdown(body, "QualityDropdown", QualitySettings.Names, AnchorPreset.TopRight, new Vector2(240f, 60f), new Vector2(50f, 256f));
        // Unlike the toggles, the dropdown passes its new value on to the controller.
        menu.qualityDropdown.OnValueChanged += menu.OnChangeQuality;
        UiBuilder.Button(body, "LicenseButton", "Licences", UiTheme.Primary, AnchorPreset.BottomLeft, new Vector2(220f, 70f), new Vector2(40f, 36f), menu.OnClickLicenseButton);
        UiBuilder.Button(body, "SettingsCloseButton", "Close", UiTheme.Neutral, AnchorPreset.BottomRight, new Vector2(220f, 70f), new Vector2(40f, 36f), menu.OnClickSettingsCloseButton)
            .Shortcut = KeyCode.Escape;
        // The card must have a parent here: the "!" only silences the compiler, and a card without
        // one would throw on this line.
        menu.settingsPanel = body.Transform.Parent!.GameObject;
        menu.settingsPanel.SetActive(false);
    }

    private static void BuildLicenceWindow(GameObject canvas, OfflineSceneController menu)
    {
        var card = UiBuilder.Window(canvas, "LicensePanel", "Licences", new Vector2(940f, 640f));
        var list = UiBuilder.List(card.GameObject, "LicenseList", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        // These margins replace the zero insets given above. The close button reaches 24 + 70 = 94
        // up from the card's bottom, so the margin of 110 keeps the list 16 clear of it.
        list.RectTransform.Stretch(32f, 90f, 32f, 110f);
        list.Padding = 16f;
        foreach (var (library, text) in Licences.All())
        {
            UiBuilder.TextRow(list, library, library, 26f, UiTheme.Gold).Bold = true;
            // Counts from 0 again for each library, so the rows are named after the library with
            // "-0", "-1" and so on.
            var paragraph = 0;
            // Only two line feeds in a row split the text, and empty pieces are dropped. With
            // three, as in "a\n\n\nb", the second piece is "\nb", and Trim takes off the leftover
            // break.
            foreach (var part in text.Split("\n\n", StringSplitOptions.RemoveEmptyEntries))
                UiBuilder.TextRow(list, library + "-" + paragraph++, part.Trim(), 18f, UiTheme.MutedText);
        }

        UiBuilder.Button(card.GameObject, "LicenseCloseButton", "Close", UiTheme.Neutral, AnchorPreset.BottomCenter, new Vector2(220f, 70f), new Vector2(0f, 24f), menu.OnClickLicenseCloseButton)
            .Shortcut = KeyCode.Escape;
        menu.licensePanel = card.Transform.Parent!.GameObject;
        menu.licensePanel.SetActive(false);
    }

    private static void BuildLevelUpWindow(GameObject canvas, LevelSystem levels)
    {
        var card = UiBuilder.Window(canvas, "UpgradedLevelPanel", "Level up!", new Vector2(500f, 400f));
        var body = card.GameObject;
        UiBuilder.Text(body, "NewLevelLabel", "Level", UiTheme.BodySize, UiTheme.MutedText, AnchorPreset.TopCenter, new Vector2(300f, 40f), new Vector2(0f, 88f));
        levels.upgradeLevelTxt = UiBuilder.Text(body, "UpgradeLevelText", "2", 96f, UiTheme.TextColor, AnchorPreset.TopCenter, new Vector2(300f, 110f), new Vector2(0f, 120f));
        levels.upgradeLevelTxt.Bold = true;
        UiBuilder.Picture(body, "RewardCoin", GamePictures.Coin, AnchorPreset.TopCenter, new Vector2(44f, 44f), new Vector2(-60f, 240f));
        // Seen from the middle, the coin spans -82 to -38 and this box -40 to 80, so left
        // alignment puts the amount right beside the coin. Both are centred at height 262.
        levels.upgradedRewardTxt = UiBuilder.Text(body, "UpgradedRewardText", "20", 40f, UiTheme.Gold, AnchorPreset.TopCenter, new Vector2(120f, 50f), new Vector2(20f, 237f));
        levels.upgradedRewardTxt.Bold = true;
        levels.upgradedRewardTxt.Alignment = TextAnchor.MiddleLeft;
        // Claim is the only button in this window; there is none for closing it without the
        // reward.
        UiBuilder.Button(body, "ClaimButton", "Claim", UiTheme.Positive, AnchorPreset.BottomCenter, new Vector2(240f, 76f), new Vector2(0f, 30f), levels.GetLevelUpgradeReward)
            .Shortcut = KeyCode.Return;
        levels.upgradedLevelPanel = body.Transform.Parent!.GameObject;
        levels.upgradedLevelPanel.SetActive(false);
    }

    private static void BuildDailyRewardWindow(GameObject canvas, DailyReward daily)
    {
        var card = UiBuilder.Window(canvas, "DailyRewardPanel", "Daily reward", new Vector2(1040f, 470f));
        var body = card.GameObject;
        daily.dayTxt = UiBuilder.Text(body, "DayText", "Day 1", 30f, UiTheme.TextColor, AnchorPreset.TopCenter, new Vector2(300f, 44f), new Vector2(0f, 78f));
        daily.openChestImage = GamePictures.OpenChest;
        const float CardWidth = 128f;
        const float Gap = 12f;
        // Left edge of the row, measured from the middle: 7 * 128 + 6 * 12 = 968, so -484. The
        // first card is then centred at -484 + 64 = -420 and the last at -420 + 6 * 140 = 420,
        // which leaves 36 units on each side of the 1040 wide window.
        var left = -((7 * CardWidth) + (6 * Gap)) / 2f;
        // Indexes run from 0 to 6 while names and labels run from 1 to 7. Rewards, daysImages and
        // daysTxt each need at least seven entries, or the loop throws.
        for (var i = 0; i < 7; i++)
        {
            var day = UiBuilder.Panel(body, "Day" + (i + 1), AnchorPreset.TopCenter, new Vector2(CardWidth, 200f), new Vector2(left + (CardWidth / 2f) + (i * (CardWidth + Gap)), 132f));
            day.Color = UiTheme.Inset;
            day.Shadow = false;
            UiBuilder.Text(day.GameObject, "DayLabel", "Day " + (i + 1), UiTheme.SmallSize, UiTheme.MutedText, AnchorPreset.TopCenter, new Vector2(120f, 30f), new Vector2(0f, 10f));
            daily.daysImages[i] = UiBuilder.Picture(day.GameObject, "Chest", GamePictures.ClosedChest, AnchorPreset.Center, new Vector2(92f, 92f), new Vector2(0f, -4f));
            // The invariant culture keeps the number's format independent of the player's system
            // settings.
            daily.daysTxt[i] = UiBuilder.Text(day.GameObject, "Amount", DailyReward.Rewards[i].ToString(System.Globalization.CultureInfo.InvariantCulture), 28f, UiTheme.Gold, AnchorPreset.BottomCenter, new Vector2(120f, 40f), new Vector2(0f, 10f));
            daily.daysTxt[i]!.Bold = true;
        }

        // Hides the window without calling GetReward. The lambda reads the panel field only on a
        // click, which is why it can be written before the field is set below.
        UiBuilder.Button(body, "LaterButton", "Later", UiTheme.Neutral, AnchorPreset.BottomLeft, new Vector2(200f, 70f), new Vector2(40f, 30f), () => daily.dailyRewardPanel?.SetActive(false))
            .Shortcut = KeyCode.Escape;
        UiBuilder.Button(body, "ClaimButton", "Claim", UiTheme.Positive, AnchorPreset.BottomRight, new Vector2(240f, 76f), new Vector2(40f, 30f), daily.GetReward)
            .Shortcut = KeyCode.Return;
        daily.dailyRewardPanel = body.Transform.Parent!.GameObject;
        daily.dailyRewardPanel.SetActive(false);
    }
}
