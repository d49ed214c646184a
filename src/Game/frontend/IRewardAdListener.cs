namespace HexKnockout.Game.Frontend;

/// <summary>What the main menu hears about rewarded videos; it sits on the menu's "ScriptHolder" object.</summary>
public interface IRewardAdListener
{
    void RewardAdOnLoaded();

    void EarnedReward();

    void NoneReward();
}
