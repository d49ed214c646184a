using HexKnockout.Engine;
using HexKnockout.Game.Frontend.Ads;

namespace HexKnockout.Game.Frontend;

/// <summary>
/// The game's one way to the advertising service: the menu banner, interstitials at falls and
/// wins, rewarded videos for coins in the menu. It lives on the object tagged "AdManager" for the
/// whole run; rewarded-video results go to the main menu on the "ScriptHolder" object.
/// </summary>
public sealed class AdManager : Behaviour
{
    public const string BANNER_UNIT_ID = "hexknockout-banner";
    public const string INTERSTITIAL_UNIT_ID = "hexknockout-interstitial";
    public const string REWARDED_UNIT_ID = "hexknockout-rewarded";

    public static AdManager? adManager;

    public StandInAd? bannerView;
    public StandInAd? interstitial;
    public StandInAd? rewardedAd;

    private StandInAdService? _service;

    /// <summary>Whether an interstitial or a rewarded video covers the screen now.</summary>
    public bool IsShowingFullScreenAd => _service?.Showing != null;

    private StandInAdService Service => _service ??= GetComponent<StandInAdService>() ?? GameObject.AddComponent<StandInAdService>();

    public void RequestBanner() => bannerView = Service.Load(AdFormat.Banner, BANNER_UNIT_ID);

    public void HideBanner()
    {
        if (bannerView != null)
            Service.HideBanner(bannerView);
    }

    public void ShowBanner()
    {
        if (bannerView != null)
            Service.Show(bannerView);
    }

    public void RequestInterstitial() => interstitial = Service.Load(AdFormat.Interstitial, INTERSTITIAL_UNIT_ID);

    /// <summary>Shows the interstitial if it has finished loading; otherwise nothing happens.</summary>
    public void ShowInterstitialAd()
    {
        if (interstitial is { IsLoaded: true })
            Service.Show(interstitial);
    }

    public void RequestReward()
    {
        rewardedAd = Service.Load(AdFormat.RewardedVideo, REWARDED_UNIT_ID);
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdLoaded += HandleRewardAdLoaded;
    }

    public void WatchRewardAd()
    {
        if (rewardedAd is { IsLoaded: true } && Service.Show(rewardedAd))
            return;
        MenuListener()?.NoneReward();
    }

    public void HandleUserEarnedReward(object? sender, AdReward reward) => MenuListener()?.EarnedReward();

    public void HandleRewardAdLoaded(object? sender, EventArgs args) => MenuListener()?.RewardAdOnLoaded();

    protected override void Awake()
    {
        if (adManager != null)
            return;
        adManager = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (adManager != this)
            return;
        Service.Initialize();
        RequestBanner();
    }

    protected override void OnDestroy()
    {
        if (adManager == this)
            adManager = null;
    }

    // Looked up each time: the menu comes and goes with its scene.
    private static IRewardAdListener? MenuListener() =>
        GameObject.FindWithTag("ScriptHolder")?.GetComponent<IRewardAdListener>();
}
