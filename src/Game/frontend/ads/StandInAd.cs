namespace HexKnockout.Game.Frontend.Ads;

/// <summary>
/// One advert of the local stand-in service: it loads after a short delay and, once shown, waits
/// for the player to close its placeholder. The events are those a mobile advertising service
/// raises, always on the main thread here.
/// </summary>
public sealed class StandInAd
{
    internal StandInAd(AdFormat format, string unitId)
    {
        Format = format;
        UnitId = unitId;
    }

    public event EventHandler? OnAdLoaded;

    public event EventHandler? OnAdClosed;

    /// <summary>Raised for a rewarded video that was watched to its end (its placeholder closed).</summary>
    public event EventHandler<AdReward>? OnUserEarnedReward;

    public AdFormat Format { get; }

    public string UnitId { get; }

    public bool IsLoaded { get; private set; }

    public bool IsShowing { get; internal set; }

    /// <summary>A shown advert is spent: it shows again only after a new one is requested.</summary>
    public bool IsSpent { get; private set; }

    internal void MarkLoaded()
    {
        if (IsLoaded)
            return;
        IsLoaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    internal void MarkShown()
    {
        IsShowing = true;
        IsSpent = Format != AdFormat.Banner;
    }

    internal void MarkClosed()
    {
        IsShowing = false;
        if (Format == AdFormat.RewardedVideo)
            OnUserEarnedReward?.Invoke(this, new AdReward("Coins", 1));
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }
}
