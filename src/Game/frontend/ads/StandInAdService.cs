using System.Collections;
using HexKnockout.Engine;

namespace HexKnockout.Game.Frontend.Ads;

/// <summary>
/// The advertising service of the desktop build, which has no advertising SDK: adverts "load" after
/// <see cref="LoadSeconds"/> and show as an on-screen placeholder that the player closes, so every
/// call path of the game runs and can be seen.
/// </summary>
public sealed class StandInAdService : Behaviour
{
    /// <summary>Real seconds an advert takes to load.</summary>
    public float LoadSeconds = 1f;

    private AdPlaceholderView? _view;
    private StandInAd? _showing;
    private StandInAd? _banner;
    private float _timeScaleBefore = 1f;

    public bool IsInitialized { get; private set; }

    /// <summary>The interstitial or rewarded video on screen, if any.</summary>
    public StandInAd? Showing => _showing;

    public void Initialize(Action? onComplete = null)
    {
        IsInitialized = true;
        EngineLog.Info("Advertising: local stand-in service ready.");
        onComplete?.Invoke();
    }

    /// <summary>A new advert of the given unit, loading in the background.</summary>
    public StandInAd Load(AdFormat format, string unitId)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        var ad = new StandInAd(format, unitId);
        if (IsActiveAndEnabled)
            StartCoroutine(LoadIE(ad));
        return ad;
    }

    /// <summary>Shows a loaded advert; false when it has not loaded, was used already or another is on screen.</summary>
    public bool Show(StandInAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        if (!ad.IsLoaded || ad.IsSpent)
            return false;
        if (ad.Format == AdFormat.Banner)
        {
            _banner = ad;
            ad.MarkShown();
            View.ShowBanner(ad.UnitId);
            return true;
        }

        if (_showing != null)
            return false;
        _showing = ad;
        ad.MarkShown();

        // A full-screen advert takes the phone from the game: game time stands still under it, so
        // no countdown or level runs on unseen. Loading keeps to real time and goes on.
        _timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        View.ShowAdvert(ad);
        EngineLog.Info($"Advertising: showing {ad.Format} of unit {ad.UnitId}.");
        return true;
    }

    public void HideBanner(StandInAd banner)
    {
        ArgumentNullException.ThrowIfNull(banner);
        banner.IsShowing = false;
        if (_banner == banner)
            _view?.HideBanner();
    }

    /// <summary>The player closed the advert on screen (its close control).</summary>
    public void CloseAdvert()
    {
        if (_showing is not { } ad)
            return;
        _showing = null;
        Time.TimeScale = _timeScaleBefore;
        _view?.HideAdvert();
        ad.MarkClosed();
    }

    protected override void OnDestroy()
    {
        if (_showing != null)
            Time.TimeScale = _timeScaleBefore;
        _showing = null;
    }

    private AdPlaceholderView View => _view ??= AdPlaceholderView.Create(Transform, CloseAdvert);

    private IEnumerator LoadIE(StandInAd ad)
    {
        yield return new WaitForSecondsRealtime(LoadSeconds);
        ad.MarkLoaded();
    }
}
