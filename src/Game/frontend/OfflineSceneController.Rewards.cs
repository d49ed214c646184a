/*
 * Runs the menu's rewarded video, from the pulsing button to the coins and the message.
 * ShowRewardAd hands over to the ad manager, and the outcome is handled by EarnedReward or
 * NoneReward. Both use one message panel and one hide timer, whose handle is kept in a field.
 */
using System.Collections;
using HexKnockout.Engine;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.Settings;
using HexKnockout.Engine.UI;

namespace HexKnockout.Game.Frontend;

public sealed partial class OfflineSceneController
{
    public const string NONE_REWARD_TEXT = "You can only earn 1 gift per hour. Try again Later.";

    /// <summary>Name of the reward button's animator flag that runs its attention pulse.</summary>
    public const string ATTENTION = "Attention";

    private static readonly WaitForSeconds MessageTime = new(3f);
    private static readonly Color RewardGreen = new(0.2f, 0.75f, 0.4f);
    private static readonly Color RewardRed = new(0.9f, 0.3f, 0.35f);

    private Coroutine? _hideMessage;

    public void RewardAdOnLoaded() => rewardAdBtnAnimator?.SetBool(ATTENTION, true);

    public void ShowRewardAd()
    {
        rewardAdBtnAnimator?.SetBool(ATTENTION, false);
        if (rewardAdBtnAnimator?.GetComponent<Image>() is { } image)
            image.Color = Color.White;
        // Without an ad manager the request ends in the refusal message, so the click still gets
        // an answer.
        if (adManager != null)
            adManager.WatchRewardAd();
        else
            NoneReward();
    }

    public void EarnedReward()
    {
        // The upper bound is exclusive, so a reward is 15 to 49 coins. It is stored before the
        // message coroutine starts, so the payment does not depend on the panel.
        var amount = random.Next(15, 50);
        StoredSettings.SetInt("Coin", StoredSettings.GetInt("Coin") + amount);
        ShowCoins();
        StartCoroutine(VideoRewardEarnActiveIe(amount));
        HideMessageLater();
    }

    public void NoneReward()
    {
        ShowMessage(NONE_REWARD_TEXT, RewardRed);
        HideMessageLater();
    }

    public IEnumerator VideoRewardEarnActiveIe(int _a)
    {
        // The message waits one frame while its hide timer is already running, which the 3 seconds
        // easily cover.
        yield return null;
        ShowMessage("You're Gained " + _a + " Coin", RewardGreen);
    }

    public IEnumerator VideoRewardPanelSetDeactiveIE()
    {
        yield return MessageTime;
        videoRewardPanel?.SetActive(false);
    }

    private void ShowMessage(string text, Color color)
    {
        // The panel is coloured and filled before it is activated, so it does not appear with the
        // previous message.
        if (videoRewardPanel?.GetComponent<Image>() is { } image)
            image.Color = color;
        videoRewardPanelTxt?.Content = text;
        videoRewardPanel?.SetActive(true);
    }

    // A second message restarts the 3 seconds, so it is never cut short by the first one's timer.
    private void HideMessageLater()
    {
        if (_hideMessage != null)
            StopCoroutine(_hideMessage);
        _hideMessage = StartCoroutine(VideoRewardPanelSetDeactiveIE());
    }
}
