using HexKnockout.Engine;
using HexKnockout.Game.Frontend;
using HexKnockout.Game.Frontend.Ads;
using HexKnockout.Game.Tests.Support;

namespace HexKnockout.Game.Tests.Frontend;

public sealed class AdManagerTests : GameTest
{
    private readonly AdManager _ads;
    private readonly StandInAdService _service;
    private readonly MenuListener _menu;

    public AdManagerTests()
    {
        var holder = new GameObject("ScriptHolder") { Tag = "ScriptHolder" };
        _menu = holder.AddComponent<MenuListener>();
        var adObject = new GameObject("AdManager") { Tag = "AdManager" };
        _ads = adObject.AddComponent<AdManager>();
        // Takes the service the ad manager may already have put on its object, so the test watches
        // the instance in use.
        _service = adObject.GetComponent<StandInAdService>() ?? adObject.AddComponent<StandInAdService>();
        Step();
    }

    [Fact]
    public void InterstitialShowsOnlyOnceItHasLoadedAndOnlyOnce()
    {
        _ads.RequestInterstitial();
        _ads.ShowInterstitialAd();
        Assert.Null(_service.Showing);

        Step(55);
        _ads.ShowInterstitialAd();
        Assert.Same(_ads.interstitial, _service.Showing);

        _service.CloseAdvert();
        // Closing used the advert up, so showing again without a new request displays nothing.
        _ads.ShowInterstitialAd();
        Assert.Null(_service.Showing);
    }

    [Fact]
    public void RewardedVideoReportsLoadAndRewardToTheMenu()
    {
        _ads.RequestReward();
        // Asking before the load has finished is answered with NoneReward instead of silence.
        _ads.WatchRewardAd();
        Assert.Equal(["NoneReward"], _menu.Heard);

        Step(55);
        Assert.Equal(["NoneReward", "RewardAdOnLoaded"], _menu.Heard);
        _ads.WatchRewardAd();
        Assert.Same(_ads.rewardedAd, _service.Showing);
        _service.CloseAdvert();

        Assert.Equal(["NoneReward", "RewardAdOnLoaded", "EarnedReward"], _menu.Heard);
        _ads.WatchRewardAd();
        Assert.Equal("NoneReward", _menu.Heard[^1]);
    }

    [Fact]
    public void TheSharedInstanceIsKeptAcrossScenesAndASecondObjectRegistersNothing()
    {
        // Scene 3 brings its own ad manager, which must not replace the shared one.
        SceneManager.Register(3, "Other", () => new GameObject("AdManager 2") { Tag = "AdManager" }.AddComponent<AdManager>());
        SceneManager.LoadScene(3);
        Step();

        Assert.Same(_ads, AdManager.adManager);
        Assert.False(_ads.IsDestroyed);
    }

    [Fact]
    public void BannerShowsAtTheStartAndHides()
    {
        Step(55);
        _ads.ShowBanner();
        Assert.True(_ads.bannerView!.IsShowing);

        _ads.HideBanner();
        Assert.False(_ads.bannerView.IsShowing);
    }

    private sealed class MenuListener : Behaviour, IRewardAdListener
    {
        /// <summary>
        /// Callbacks in the order they arrived, so tests can check sequence as well as content.
        /// </summary>
        public List<string> Heard { get; } = [];

        public void RewardAdOnLoaded() => Heard.Add(nameof(RewardAdOnLoaded));

        public void EarnedReward() => Heard.Add(nameof(EarnedReward));

        public void NoneReward() => Heard.Add(nameof(NoneReward));
    }
}
