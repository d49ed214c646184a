/*
 * Checks when the menu offers the daily reward, what a claim pays and how the seven-day streak
 * moves on. Each test stores the streak day and claim times, then opens the menu with a fixed
 * clock in place before its behaviours start. The results are read from the panel and from the
 * stored settings.
 */
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.Settings;
using HexKnockout.Engine.UI;
using HexKnockout.Game.Frontend;

namespace HexKnockout.Game.Tests.Frontend;

public sealed class DailyRewardTests : MainMenuFixture
{
    /// <summary>The last claim of the table's rows: an ordinary local moment.</summary>
    private const int LastClaim = 1_780_000_000;

    /// <summary>
    /// An offer needs more than 18 hours (64,800 s) since the last claim; up to 48 hours (172,800
    /// s) the stored day is kept. One second later, 172,801, the streak restarts at day 1 whatever
    /// was stored. Claiming day 7 wraps the next day to 1, and a negative gap offers nothing.
    /// </summary>
    [Theory]
    [InlineData(36_000, 3, null, 0, 3)]
    [InlineData(64_800, 3, null, 0, 3)]
    [InlineData(64_801, 3, 3, 30, 4)]
    [InlineData(72_000, 6, 6, 100, 7)]
    [InlineData(72_000, 7, 7, 150, 1)]
    [InlineData(172_800, 2, 2, 20, 3)]
    [InlineData(172_801, 5, 1, 10, 2)]
    [InlineData(180_000, 7, 1, 10, 2)]
    [InlineData(-3_600, 4, null, 0, 4)]
    public void TheGapSinceTheLastClaimDecidesTheOffer(int gap, int storedDay, int? offeredDay, int coins, int nextDay)
    {
        StoredSettings.SetInt("Daily_Reward_Index", storedDay);
        StoredSettings.SetInt("Daily_Reward_Time", LastClaim);
        StoredSettings.SetInt("Daily_Reward_LastRewardTime", LastClaim);
        var clock = new LocalClock(LastClaim + gap);

        OpenMenuAt(clock);

        Assert.Equal(offeredDay != null, Daily.dailyRewardPanel!.ActiveSelf);
        // Rows without an offer end here, so their coins and next day are not compared.
        if (offeredDay is not { } day)
            return;
        Assert.Equal("Day " + day, Daily.dayTxt!.Content);
        // Time moves on while the panel is open, which shows that the moment of the claim is
        // stored and not that of the opening.
        clock.Seconds += 5;
        Find<Button>("DailyRewardPanel/Card/ClaimButton").Click();
        Assert.Equal(coins, StoredSettings.GetInt("Coin"));
        Assert.Equal(nextDay, StoredSettings.GetInt("Daily_Reward_Index"));
        Assert.Equal(LastClaim + gap + 5, StoredSettings.GetInt("Daily_Reward_Time"));
        Assert.Equal(LastClaim + gap + 5, StoredSettings.GetInt("Daily_Reward_LastRewardTime"));
        Assert.False(Daily.dailyRewardPanel.ActiveSelf);
    }

    [Fact]
    public void AFreshInstallOffersDayOneAndClaimingMovesTheStreakToDayTwo()
    {
        var clock = new LocalClock(LastClaim);
        OpenMenuAt(clock);

        Assert.True(Daily.dailyRewardPanel!.ActiveSelf);
        Assert.Equal(1, StoredSettings.GetInt("Daily_Reward_Index"));
        Daily.GetReward();

        Assert.Equal(10, StoredSettings.GetInt("Coin"));
        Assert.Equal("10", Menu.coin!.Content);
        Assert.Equal(2, StoredSettings.GetInt("Daily_Reward_Index"));
        Assert.Equal(LastClaim, StoredSettings.GetInt("Daily_Reward_Time"));
    }

    [Fact]
    public void AClockSetBackBeforeTheLastClaimHoldsTheOfferUntilItHasPassedIt()
    {
        StoredSettings.SetInt("Daily_Reward_Index", 2);
        // This time alone would allow an offer, being about 100,000 s back and so between 18 and
        // 48 hours. Only the later last reward time holds it back, until the clock reaches that
        // second.
        StoredSettings.SetInt("Daily_Reward_Time", LastClaim - 100_000);
        StoredSettings.SetInt("Daily_Reward_LastRewardTime", LastClaim);

        OpenMenuAt(new LocalClock(LastClaim - 1));
        Assert.False(Daily.dailyRewardPanel!.ActiveSelf);

        OpenMenuAt(new LocalClock(LastClaim));
        Assert.True(Daily.dailyRewardPanel!.ActiveSelf);
    }

    [Fact]
    public void ThePanelOpensTheChestsUpToTheOfferedDayAndMarksItGreen()
    {
        StoredSettings.SetInt("Daily_Reward_Index", 4);
        StoredSettings.SetInt("Daily_Reward_Time", LastClaim);
        StoredSettings.SetInt("Daily_Reward_LastRewardTime", LastClaim);

        // 70,000 s is past the 18-hour wait and within the streak, so stored day 4 is offered. It
        // sits at index 3 in the lists below.
        OpenMenuAt(new LocalClock(LastClaim + 70_000));

        Assert.Equal(["10", "20", "30", "50", "75", "100", "150"], Daily.daysTxt.Select(t => t!.Content));
        Assert.Equal([true, true, true, true, false, false, false], Daily.daysImages.Select(i => i!.Picture == GamePictures.OpenChest));
        Assert.Equal(new Color(0f, 1f, 0f), Daily.daysTxt[3]!.Color);
        Assert.Equal(Color.White, Daily.daysTxt[2]!.Color);
    }

    private void OpenMenuAt(LocalClock clock)
    {
        // The clock has to be set in the prepare step, because the offer is decided as the menu
        // starts.
        OpenMenu(holder => holder.GetComponent<DailyReward>()!.clock = clock);
    }

    /// <summary>A device clock at a fixed count of local seconds since 1970, in a zone without daylight saving.</summary>
    private sealed class LocalClock(int seconds) : TimeProvider
    {
        /// <summary>
        /// Can be changed by a test to let time pass while the menu stays open.
        /// </summary>
        public int Seconds { get; set; } = seconds;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public override DateTimeOffset GetUtcNow() => DateTimeOffset.UnixEpoch.AddSeconds(Seconds);
    }
}
