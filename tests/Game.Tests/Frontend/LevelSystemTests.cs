/*
 * Checks how stored level and experience become the menu's texts, the progress bar and the
 * level-up offer. Tests write both values before opening the menu, then read the labels and the
 * bar width. The bar eases towards its width, so its final value is compared only after enough
 * steps. Claiming an offer raises the level, pays coins and may bring up the next offer.
 */
using HexKnockout.Engine.Settings;
using HexKnockout.Game.Frontend;

namespace HexKnockout.Game.Tests.Frontend;

public sealed class LevelSystemTests : MainMenuFixture
{
    /// <summary>
    /// The bar is 350 wide and shows the share between the current level's threshold and the next.
    /// Level 2 runs from 1000 to 2000, so 1500 gives 350 * 500 / 1000 = 175. Reaching the next
    /// threshold exactly fills the bar and makes an offer, while the level shown stays the same
    /// until it is claimed. Level 30 is the last: no limit, no offer, an empty bar.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "0/1000", null, 0f)]
    [InlineData(1, 999, "999/1000", null, 349.65f)]
    [InlineData(1, 1000, "1000/1000", 2, 350f)]
    [InlineData(2, 1500, "1500/2000", null, 175f)]
    [InlineData(9, 11000, "11000/16000", null, 0f)]
    [InlineData(12, 22000, "22000/23500", null, 140f)]
    [InlineData(25, 60000, "60000/60000", 26, 350f)]
    [InlineData(29, 99999, "99999/100000", null, 349.98f)]
    [InlineData(29, 100000, "100000/100000", 30, 350f)]
    [InlineData(30, 250000, "250000/∞", null, 0f)]
    public void TheStoredExperienceGivesTheTextsTheBarAndAtMostOneOffer(int level, int exp, string expText, int? offered, float bar)
    {
        StoredSettings.SetInt("Level", level);
        StoredSettings.SetInt("Exp", exp);
        OpenMenu();
        Step(60);

        Assert.Equal("Level " + level, Levels.levelTxt!.Content);
        Assert.Equal(expText, Levels.expTxt!.Content);
        Assert.Equal(offered != null, Levels.upgradedLevelPanel!.ActiveSelf);
        if (offered is { } next)
        {
            Assert.Equal(next.ToString(System.Globalization.CultureInfo.InvariantCulture), Levels.upgradeLevelTxt!.Content);
            // Reaching a level pays ten coins times its number, so level 26 pays 260.
            Assert.Equal((next * 10).ToString(System.Globalization.CultureInfo.InvariantCulture), Levels.upgradedRewardTxt!.Content);
        }

        Assert.Equal(bar, Levels.levelBar!.SizeDelta.X, 0.01f);
        Assert.Equal(LevelSystem.BAR_HEIGHT, Levels.levelBar.SizeDelta.Y);
    }

    [Fact]
    public void FirstStartIsLevelOneWithAnEmptyBar()
    {
        OpenMenu();

        Assert.Equal(1, StoredSettings.GetInt("Level"));
        Assert.True(StoredSettings.HasKey("Exp"));
        Assert.Equal("Level 1", Levels.levelTxt!.Content);
        Assert.Equal("0/1000", Levels.expTxt!.Content);
        Assert.False(Levels.upgradedLevelPanel!.ActiveSelf);
        Assert.Equal(0f, Levels.levelBar!.SizeDelta.X);
    }

    [Fact]
    public void ClaimingTwoLevelsInARowPaysEachAndEasesTheBarToItsShareOfLevelThree()
    {
        StoredSettings.SetInt("Level", 1);
        // 2500 is past the thresholds 1000 and 2000 but short of 3500, so exactly two claims are
        // due, paying 20 and then 30.
        StoredSettings.SetInt("Exp", 2500);
        OpenMenu();
        Assert.Equal("2", Levels.upgradeLevelTxt!.Content);
        Assert.Equal("20", Levels.upgradedRewardTxt!.Content);

        Find<Engine.UI.Button>("UpgradedLevelPanel/Card/ClaimButton").Click();

        Assert.True(Levels.upgradedLevelPanel!.ActiveSelf);
        Assert.Equal("3", Levels.upgradeLevelTxt.Content);
        Assert.Equal("30", Levels.upgradedRewardTxt.Content);
        Assert.Equal(20, StoredSettings.GetInt("Coin"));

        Levels.GetLevelUpgradeReward();

        Assert.False(Levels.upgradedLevelPanel.ActiveSelf);
        Assert.Equal(3, StoredSettings.GetInt("Level"));
        Assert.Equal(50, StoredSettings.GetInt("Coin"));
        Assert.Equal("50", Menu.coin!.Content);
        Assert.Equal("Level 3", Levels.levelTxt!.Content);
        Assert.Equal("2500/3500", Levels.expTxt!.Content);
        Step(10);
        var easing = Levels.levelBar!.SizeDelta.X;
        Step(50);
        // After ten steps the bar must be under way but short of its end, 350 * 500 / 1500 =
        // 116.67.
        Assert.InRange(easing, 1f, 116f);
        Assert.Equal(350f / 1500f * 500f, Levels.levelBar.SizeDelta.X, 0.01f);
    }
}
