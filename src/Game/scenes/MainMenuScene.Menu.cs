/*
 * Lays out the main menu's page: level and coin cards, skin arrows with their lock overlay,
 * nickname field, start buttons and the extras in the corner. BuildMenu runs one helper per group,
 * and each helper writes the controls that change later into fields of the menu controller or the
 * level display. Clicks go straight to methods of the controller passed in. The parts that show
 * only at times are built complete, stored and then switched off, so the controller can show them
 * without building anything.
 */
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;
using HexKnockout.Game.Frontend;

namespace HexKnockout.Game.Scenes;

public static partial class MainMenuScene
{
    private static void BuildMenu(GameObject canvas, OfflineSceneController menu, LevelSystem levels)
    {
        BuildLevelCard(canvas, levels);
        BuildCoinCard(canvas, menu);
        // The coin card above ends at 24 + 70 = 94, so an inset of 110 leaves 16 units between the
        // two.
        UiBuilder.Button(canvas, "SettingsButton", "Settings", UiTheme.Neutral, AnchorPreset.TopRight, new Vector2(170f, 64f), new Vector2(24f, 110f), menu.OnClickSettingsButton);

        UiBuilder.Button(canvas, "PreviousSkinButton", "<", UiTheme.Primary, AnchorPreset.Center, new Vector2(84f, 84f), new Vector2(-215f, 10f), menu.ChangeSkinNegative)
            .FontSize = 44f;
        UiBuilder.Button(canvas, "NextSkinButton", ">", UiTheme.Primary, AnchorPreset.Center, new Vector2(84f, 84f), new Vector2(215f, 10f), menu.ChangeSkinPositive)
            .FontSize = 44f;
        BuildLockOverlay(canvas, menu);
        BuildNickname(canvas, menu);
        BuildStartButtons(canvas, menu);
        BuildExtras(canvas, menu);
    }

    private static void BuildLevelCard(GameObject canvas, LevelSystem levels)
    {
        // The card is 420 wide. With insets of 35 the level text spans 35 to 255 and the
        // experience text 215 to 385, so the boxes share 40 units; aligning one left and the other
        // right keeps short texts apart.
        var card = UiBuilder.Panel(canvas, "LevelCard", AnchorPreset.TopLeft, new Vector2(420f, 116f), new Vector2(24f, 20f));
        card.Color = UiTheme.Card;
        levels.levelTxt = UiBuilder.Text(card.GameObject, "LevelText", "Level 1", 34f, UiTheme.Gold, AnchorPreset.TopLeft, new Vector2(220f, 48f), new Vector2(35f, 12f));
        levels.levelTxt.Alignment = TextAnchor.MiddleLeft;
        levels.levelTxt.Bold = true;
        levels.expTxt = UiBuilder.Text(card.GameObject, "ExpText", "0/1000", UiTheme.SmallSize + 2f, UiTheme.MutedText, AnchorPreset.TopRight, new Vector2(170f, 48f), new Vector2(35f, 12f));
        levels.expTxt.Alignment = TextAnchor.MiddleRight;

        var track = UiBuilder.Image(card.GameObject, "LevelBarTrack", new Color(1f, 1f, 1f, 0.15f), AnchorPreset.TopLeft, new Vector2(LevelSystem.BAR_WIDTH, 22f), new Vector2(35f, 70f), ImageShape.RoundedRectangle);
        track.CornerRadius = 11f;

        // The bar's own rectangle is the full-height one the level display sizes; the fill inside shows a slim strip of it.
        var bar = UiBuilder.Area(track.GameObject, "LevelBar", AnchorPreset.MiddleLeft, new Vector2(0f, LevelSystem.BAR_HEIGHT));
        // The fill is a child stretched over the bar, so it follows the bar's width, which starts
        // at 0 and is changed through levelBar.
        var fill = UiBuilder.Child(bar.GameObject, "Fill").AddComponent<Image>();
        fill.Color = UiTheme.Positive;
        fill.Shape = ImageShape.RoundedRectangle;
        fill.CornerRadius = 11f;
        // Taking half of the excess height off top and bottom leaves a strip of 22, the height of
        // the track. With a bar height of 100, for instance, each side would lose 39. Change the
        // 22 here together with the track's height and the corner radius of 11, which is half of
        // it.
        fill.RectTransform.Stretch(0f, (LevelSystem.BAR_HEIGHT - 22f) / 2f, 0f, (LevelSystem.BAR_HEIGHT - 22f) / 2f);
        levels.levelBar = bar;
    }

    private static void BuildCoinCard(GameObject canvas, OfflineSceneController menu)
    {
        var card = UiBuilder.Panel(canvas, "CoinCard", AnchorPreset.TopRight, new Vector2(230f, 70f), new Vector2(24f, 24f));
        card.Color = UiTheme.Card;
        UiBuilder.Picture(card.GameObject, "CoinIcon", GamePictures.Coin, AnchorPreset.MiddleLeft, new Vector2(46f, 46f), new Vector2(16f, 0f));
        // Build later hands this same text to the daily reward and the level display as their coin
        // counter, so this card has to be built before those assignments or they would receive
        // null.
        menu.coin = UiBuilder.Text(card.GameObject, "CoinText", "0", 34f, UiTheme.Gold, AnchorPreset.MiddleRight, new Vector2(150f, 56f), new Vector2(20f, 0f));
        menu.coin.Alignment = TextAnchor.MiddleRight;
        menu.coin.Bold = true;
    }

    /// <summary>
    /// The overlay groups padlock, price and buy button under one object, so a single switch shows
    /// or hides them. The level badge hangs on the canvas instead of the overlay, which lets the
    /// controller show either one without the other.
    /// </summary>
    private static void BuildLockOverlay(GameObject canvas, OfflineSceneController menu)
    {
        var overlay = UiBuilder.Area(canvas, "LockedSkin", AnchorPreset.Center, new Vector2(360f, 330f), new Vector2(0f, 40f)).GameObject;
        var padlock = UiBuilder.Picture(overlay, "Padlock", GamePictures.Padlock, AnchorPreset.Center, new Vector2(110f, 110f), new Vector2(0f, -40f));
        menu.lockRect = padlock.RectTransform;

        var priceCard = UiBuilder.Panel(overlay, "PriceCard", AnchorPreset.BottomCenter, new Vector2(330f, 80f), Vector2.Zero);
        priceCard.Color = UiTheme.Card;
        // Positions along the 330 wide price card: the coin spans 18 to 58, the price 66 to 166,
        // and the buy button 178 to 318. A wider price box would run into the button after 12
        // units.
        UiBuilder.Picture(priceCard.GameObject, "CoinIcon", GamePictures.Coin, AnchorPreset.MiddleLeft, new Vector2(40f, 40f), new Vector2(18f, 0f));
        menu.skinPrice = UiBuilder.Text(priceCard.GameObject, "PriceText", "0", 32f, UiTheme.Gold, AnchorPreset.MiddleLeft, new Vector2(100f, 56f), new Vector2(66f, 0f));
        menu.skinPrice.Alignment = TextAnchor.MiddleLeft;
        menu.skinPrice.Bold = true;
        UiBuilder.Button(priceCard.GameObject, "BuyButton", "Buy", UiTheme.Positive, AnchorPreset.MiddleRight, new Vector2(140f, 58f), new Vector2(12f, 0f), menu.BuySkin);
        overlay.SetActive(false);
        menu.lockedSkinGO = overlay;

        var badge = UiBuilder.Panel(canvas, "LevelRequire", AnchorPreset.Center, new Vector2(220f, 56f), new Vector2(0f, -150f));
        badge.Color = UiTheme.Negative;
        UiBuilder.Text(badge.GameObject, "LevelRequireText", "Level 2", 30f, UiTheme.TextColor, AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero).Bold = true;
        badge.GameObject.SetActive(false);
        // Only the badge object is handed over, not its text, so code that changes the wording has
        // to reach the text through this object.
        menu.levelRequire = badge.GameObject;
    }

    private static void BuildNickname(GameObject canvas, OfflineSceneController menu)
    {
        // The level card above ends at 20 + 116 = 136, so 156 leaves a gap of 20.
        var card = UiBuilder.Panel(canvas, "NicknameCard", AnchorPreset.TopLeft, new Vector2(340f, 130f), new Vector2(24f, 156f));
        card.Color = UiTheme.Card;
        UiBuilder.Text(card.GameObject, "NicknameLabel", "Nickname", UiTheme.SmallSize + 2f, UiTheme.MutedText, AnchorPreset.TopLeft, new Vector2(300f, 36f), new Vector2(22f, 12f))
            .Alignment = TextAnchor.MiddleLeft;
        var field = UiBuilder.Input(card.GameObject, "NicknameInput", "Your nickname", AnchorPreset.BottomCenter, new Vector2(296f, 58f), new Vector2(0f, 18f));
        field.CharacterLimit = 16;
        menu.nickNameTxt = field;
    }

    private static void BuildStartButtons(GameObject canvas, OfflineSceneController menu)
    {
        // Both buttons sit in one group, so the controller can hide them together through
        // startBtnGO. Pinned to the top and bottom of its height of 190, they leave 190 - 76 - 92
        // = 22 units between them.
        var group = UiBuilder.Area(canvas, "StartButtons", AnchorPreset.BottomRight, new Vector2(320f, 190f), new Vector2(28f, 80f)).GameObject;
        // StartGame takes a flag, while a button's handler takes no argument, hence the lambdas:
        // true starts online play, false a single player game.
        UiBuilder.Button(group, "OnlineButton", "Online", UiTheme.Primary, AnchorPreset.TopCenter, new Vector2(320f, 76f), Vector2.Zero, () => menu.StartGame(true));
        var play = UiBuilder.Button(group, "SinglePlayerButton", "Single player", UiTheme.Positive, AnchorPreset.BottomCenter, new Vector2(320f, 92f), Vector2.Zero, () => menu.StartGame(false));
        play.FontSize = 36f;
        menu.startBtnGO = group;
    }

    private static void BuildExtras(GameObject canvas, OfflineSceneController menu)
    {
        var reward = UiBuilder.Button(canvas, "RewardAdButton", "Free coins", UiTheme.Gold, AnchorPreset.BottomLeft, new Vector2(230f, 70f), new Vector2(28f, 170f), menu.ShowRewardAd);
        reward.LabelColor = new Color(0.35f, 0.22f, 0.05f);
        reward.GameObject.AddComponent<Animator>();
        reward.GameObject.AddComponent<AttentionPulse>();
        menu.rewardAdBtnAnimator = reward.GameObject.GetComponent<Animator>();
        // This button and the next form a row as wide as the reward button above: 110 + 10 + 110 =
        // 230. The row ends at 90 + 60 = 150, which is 20 below that button.
        UiBuilder.Button(canvas, "DiscordButton", "Discord", new Color(0.35f, 0.4f, 0.9f), AnchorPreset.BottomLeft, new Vector2(110f, 60f), new Vector2(28f, 90f), menu.DiscordUrl)
            .FontSize = 22f;
        UiBuilder.Button(canvas, "RateUsButton", "Rate us", UiTheme.Neutral, AnchorPreset.BottomLeft, new Vector2(110f, 60f), new Vector2(148f, 90f), menu.RateUs)
            .FontSize = 22f;

        var message = UiBuilder.Panel(canvas, "VideoRewardPanel", AnchorPreset.TopCenter, new Vector2(700f, 72f), new Vector2(0f, 150f));
        // The text starts empty and is stored apart from its panel, so the controller can set the
        // message and show the panel as separate steps.
        menu.videoRewardPanelTxt = UiBuilder.Text(message.GameObject, "VideoRewardText", string.Empty, 28f, UiTheme.TextColor, AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        menu.videoRewardPanelTxt.Bold = true;
        message.GameObject.SetActive(false);
        menu.videoRewardPanel = message.GameObject;
    }
}
