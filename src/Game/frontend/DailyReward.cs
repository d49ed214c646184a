using HexKnockout.Engine;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.Settings;
using HexKnockout.Engine.UI;

namespace HexKnockout.Game.Frontend;

/// <summary>
/// The seven-day coin streak of the main menu: a reward becomes available 18 hours after the last
/// claim, each claim moves the streak on a day (wrapping after day 7), and more than 48 hours since
/// the last claim starts it again at day 1. The offer is decided once, when the menu starts.
/// </summary>
public sealed class DailyReward : Behaviour
{
    /// <summary>First gap, in seconds, after which the next day is offered (more than 18 hours).</summary>
    public const int OFFER_AFTER = 64801;

    /// <summary>First gap, in seconds, that breaks the streak (more than 48 hours).</summary>
    public const int STREAK_BROKEN_AFTER = 172801;

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
    private static readonly Color Today = new(0f, 1f, 0f);

    public GameObject? dailyRewardPanel;
    public int rewardCount;
    public bool _timeOut;
    public Text? coinCountTxt;
    public int[] rewards = [];
    public Text? dayTxt;
    public Text?[] daysTxt = new Text?[7];
    public Picture? openChestImage;
    public Image?[] daysImages = new Image?[7];

    /// <summary>The device's clock; tests set their own.</summary>
    public TimeProvider clock = TimeProvider.System;

    /// <summary>Coins by streak day 1 to 7.</summary>
    public static IReadOnlyList<int> Rewards { get; } = [10, 20, 30, 50, 75, 100, 150];

    /// <summary>Seconds since 1970-01-01 00:00 on the device's local clock, cut towards zero.</summary>
    public int Now => (int)(clock.GetLocalNow().DateTime - Epoch).TotalSeconds;

    public void SetRewardPanel(int d)
    {
        dayTxt?.Content = "Day " + d;
        for (var i = 1; i <= 7; i++)
        {
            var amount = daysTxt[i - 1];
            amount?.Content = rewards[i - 1].ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (i > d)
                continue;
            if (daysImages[i - 1] is { } image && openChestImage != null)
                image.Picture = openChestImage;
            amount?.Color = i == d ? Today : Color.White;
        }
    }

    /// <summary>The panel's claim control.</summary>
    public void GetReward()
    {
        var index = StoredSettings.GetInt("Daily_Reward_Index");
        if (_timeOut)
        {
            StoredSettings.SetInt("Coin", StoredSettings.GetInt("Coin") + Rewards[0]);
            StoredSettings.SetInt("Daily_Reward_Index", 2);
        }
        else
        {
            StoredSettings.SetInt("Coin", StoredSettings.GetInt("Coin") + rewardCount);
            StoredSettings.SetInt("Daily_Reward_Index", index < 7 ? index + 1 : 1);
        }

        coinCountTxt?.Content = StoredSettings.GetInt("Coin").ToString(System.Globalization.CultureInfo.InvariantCulture);
        var now = Now;
        StoredSettings.SetInt("Daily_Reward_Time", now);
        StoredSettings.SetInt("Daily_Reward_LastRewardTime", now);
        dailyRewardPanel?.SetActive(false);
    }

    protected override void Start()
    {
        rewards = [.. Rewards];
        var time = StoredSettings.GetInt("Daily_Reward_Time");
        var index = StoredSettings.GetInt("Daily_Reward_Index");
        var last = StoredSettings.GetInt("Daily_Reward_LastRewardTime");
        if (time == 0 || index == 0 || last == 0)
        {
            rewardCount = Rewards[0];
            StoredSettings.SetInt("Daily_Reward_Index", 1);
            SetRewardPanel(1);
            dailyRewardPanel?.SetActive(true);
            return;
        }

        var now = Now;
        if (now < last)
            return;
        var gap = (long)now - time;
        if (gap < OFFER_AFTER)
            return;
        if (gap < STREAK_BROKEN_AFTER)
        {
            // A stored day outside 1 to 7 (a hand-edited settings file) restarts the streak rather than crash.
            var day = index is >= 1 and <= 7 ? index : 1;
            rewardCount = Rewards[day - 1];
            SetRewardPanel(day);
            _timeOut = false;
        }
        else
        {
            rewardCount = Rewards[0];
            SetRewardPanel(1);
            _timeOut = true;
        }

        dailyRewardPanel?.SetActive(true);
    }
}
