/*
 * Banners stay reusable; showing either other format spends that advert.
 */
namespace HexKnockout.Game.Frontend.Ads;

public enum AdFormat
{
    Banner,
    Interstitial,
    RewardedVideo,
}
