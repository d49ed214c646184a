/*
 * Checks browsing, buying and pricing of character skins in the main menu. Each test stores the
 * owned skins, level, coins and selected skin, opens the menu, and then moves through the skins
 * with the menu's own methods. Browsing only previews a locked skin; the stored choice changes
 * when an owned one is reached or a purchase succeeds.
 */
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.Settings;
using HexKnockout.Game.Frontend;

namespace HexKnockout.Game.Tests.Frontend;

public sealed class SkinShopTests : MainMenuFixture
{
    /// <summary>
    /// Moves stop at 0 and 149, and skin 0 is unlocked even with none stored as owned. The badge
    /// depends on level, not ownership: the rows fit one more level per five skins, so skin 12
    /// needs 12 / 5 + 1 = 3 and skin 149 needs 30. In the fifth row "++-" goes from 3 to 4, 5 and
    /// back to 4, which is locked, so 3 stays stored.
    /// </summary>
    [Theory]
    [InlineData("", 1, 0, "", 0, false, null, 0)]
    [InlineData("0", 1, 0, "-", 0, false, null, 0)]
    [InlineData("0", 1, 0, "+", 1, true, null, 0)]
    [InlineData("0,3", 1, 0, "+++", 3, false, null, 3)]
    [InlineData("0,3", 1, 3, "++-", 4, true, null, 3)]
    [InlineData("0,149", 30, 149, "+", 149, false, null, 149)]
    [InlineData("0,149", 1, 149, "+", 149, false, "Level 30", 149)]
    [InlineData("0,11", 2, 11, "+", 12, true, "Level 3", 11)]
    [InlineData("0,11", 3, 11, "+", 12, true, null, 11)]
    public void BrowsingStaysWithinTheSkinsAndShowsLockAndLevelBadge(
        string owned, int level, int selected, string moves, int shown, bool locked, string? badge, int storedSkin)
    {
        // An empty string becomes an empty list here, which leaves no skin marked as owned.
        Own([.. owned.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse)]);
        SetLevel(level);
        StoredSettings.SetInt("char_skin", selected);
        OpenMenu();

        foreach (var move in moves)
        {
            if (move == '+')
                Menu.ChangeSkinPositive();
            else
                Menu.ChangeSkinNegative();
        }

        Assert.Equal(shown, Menu.charSkinIndex);
        Assert.Equal(locked, Menu.lockedSkinGO!.ActiveSelf);
        Assert.Equal(badge != null, Menu.levelRequire!.ActiveSelf);
        if (badge != null)
            Assert.Equal(badge, Text("LevelRequire/LevelRequireText"));
        if (locked)
            Assert.Equal(OfflineSceneController.SkinPrice(shown).ToString(System.Globalization.CultureInfo.InvariantCulture), Menu.skinPrice!.Content);
        Assert.Equal(storedSkin, StoredSettings.GetInt("char_skin"));
        Assert.Equal(Menu.charSkins[shown].Name, Menu.playerSMR!.Material.Name);
    }

    /// <summary>
    /// Having exactly the price is enough, one coin less is not. Coins cannot make up for a missing
    /// level: 1000 coins at level 2 do not buy skin 12, which needs level 3.
    /// </summary>
    [Theory]
    [InlineData(30, 1, 1, true, 0)]
    [InlineData(29, 1, 1, false, 29)]
    [InlineData(50, 2, 5, true, 0)]
    [InlineData(1000, 2, 12, false, 1000)]
    [InlineData(100, 3, 12, true, 0)]
    [InlineData(400, 20, 99, true, 250)]
    [InlineData(749, 30, 149, false, 749)]
    [InlineData(750, 30, 149, true, 0)]
    public void BuyingNeedsTheLevelAndTheExactPriceAtLeast(int coins, int level, int skin, bool bought, int coinsAfter)
    {
        // The skin before the wanted one is owned and selected, so a single move forward shows the
        // one to buy.
        Own(0, skin - 1);
        StoredSettings.SetInt("Coin", coins);
        SetLevel(level);
        StoredSettings.SetInt("char_skin", skin - 1);
        OpenMenu();
        Menu.ChangeSkinPositive();

        Menu.BuySkin();

        Assert.Equal(bought, StoredSettings.GetInt("char_skin_" + skin) == 1);
        // A purchase also selects the skin, while a refusal leaves the previous choice stored.
        Assert.Equal(bought ? skin : skin - 1, StoredSettings.GetInt("char_skin"));
        Assert.Equal(!bought, Menu.lockedSkinGO!.ActiveSelf);
        Assert.Equal(coinsAfter, StoredSettings.GetInt("Coin"));
        Assert.Equal(coinsAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), Text("CoinCard/CoinText"));
    }

    [Fact]
    public void FirstStartOwnsAndSelectsSkinZeroWithNoCoins()
    {
        OpenMenu();

        Assert.Equal(1, StoredSettings.GetInt("char_skins_count"));
        Assert.Equal(1, StoredSettings.GetInt("char_skin_0"));
        // Checks that the choice was really written, besides its value being 0.
        Assert.True(StoredSettings.HasKey("char_skin"));
        Assert.Equal(0, StoredSettings.GetInt("char_skin"));
        Assert.Equal("0", Text("CoinCard/CoinText"));
    }

    [Fact]
    public void PricesFollowTheSkinTable()
    {
        OpenMenu();

        // The runs add up to 150 prices, one per skin. Skins 0 to 4 cost 30, 5 to 9 cost 50, 10 to
        // 49 cost 100, and the last five, 145 to 149, cost 750.
        int[] expected = [.. Enumerable.Repeat(30, 5), .. Enumerable.Repeat(50, 5), .. Enumerable.Repeat(100, 40), .. Enumerable.Repeat(150, 50), .. Enumerable.Repeat(300, 40), .. Enumerable.Repeat(500, 5), .. Enumerable.Repeat(750, 5)];
        Assert.Equal(expected, Menu.skinPrices);
        Assert.Equal(CharacterSkins.Count, Menu.charSkins.Length);
    }

    [Fact]
    public void ThePadlockPulsesBetweenItsTwoSizes()
    {
        OpenMenu();
        Menu.ChangeSkinPositive();
        var widths = new List<float>();

        // Samples the width over 200 steps to catch both ends of the pulse, about 100 and 126; the
        // ranges allow for steps that miss the exact turning points.
        for (var i = 0; i < 200; i++)
        {
            Step();
            widths.Add(Menu.lockRect!.SizeDelta.X);
        }

        Assert.InRange(widths.Min(), 99f, 101f);
        Assert.InRange(widths.Max(), 125f, 126.1f);
        Assert.Equal(Menu.lockRect!.SizeDelta.X, Menu.lockRect.SizeDelta.Y);
    }
}
