/*
 * Draws the advertising service's placeholders on one canvas that holds two independent parts, a
 * full-screen overlay and a bottom strip. Create builds both once, hidden, and is the way to get
 * an instance since the constructor is private. After that, showing and hiding only rewrites texts
 * and toggles the two roots, so a banner can stay up while an advert opens and closes. Which
 * advert may show, and the pausing of game time, is decided by the service, not here.
 */
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;

namespace HexKnockout.Game.Frontend.Ads;

/// <summary>The stand-in's adverts on screen: a full-screen placeholder with a close control, and a bottom banner.</summary>
internal sealed class AdPlaceholderView
{
    private readonly GameObject _overlay;
    private readonly Text _headline;
    private readonly Text _unit;
    private readonly GameObject _banner;
    private readonly Text _bannerText;

    private AdPlaceholderView(GameObject overlay, Text headline, Text unit, GameObject banner, Text bannerText)
    {
        _overlay = overlay;
        _headline = headline;
        _unit = unit;
        _banner = banner;
        _bannerText = bannerText;
    }

    /// <summary>
    /// The caller's close action has to end in HideAdvert, because nothing built here hides the
    /// overlay by itself.
    /// </summary>
    public static AdPlaceholderView Create(Transform parent, Action close)
    {
        var root = new GameObject("AdCanvas");
        root.Transform.SetParent(parent, false);
        root.AddComponent<Canvas>().SortOrder = 100;

        var overlay = Child(root, "AdOverlay");
        var shade = overlay.AddComponent<Image>();
        shade.Color = new Color(0.02f, 0.02f, 0.06f, 0.78f);
        shade.RectTransform.Stretch();

        var card = Child(overlay, "AdCard");
        var panel = card.AddComponent<Panel>();
        panel.Color = new Color(0.98f, 0.96f, 0.90f);
        panel.Shadow = true;
        panel.RectTransform.Place(AnchorPreset.Center, new Vector2(640f, 360f));

        Label(card, "AdTag", "ADVERTISEMENT", 20f, new Color(0.45f, 0.45f, 0.5f), new Vector2(0f, 24f));
        var headline = Label(card, "AdHeadline", string.Empty, 40f, new Color(0.1f, 0.12f, 0.25f), new Vector2(0f, 110f));
        headline.Bold = true;
        var unit = Label(card, "AdUnit", string.Empty, 18f, new Color(0.45f, 0.45f, 0.5f), new Vector2(0f, 190f));

        var closeObject = Child(card, "AdClose");
        var closeButton = closeObject.AddComponent<Button>();
        closeButton.Label = "Close";
        closeButton.Color = new Color(0.9f, 0.3f, 0.35f);
        closeButton.RectTransform.Place(AnchorPreset.BottomCenter, new Vector2(220f, 64f), new Vector2(0f, 28f));
        // The click goes to the service, whose CloseAdvert restores the time scale, hides the
        // overlay and then raises the advert's events; hiding the overlay directly here would
        // leave the game paused at time scale 0.
        closeButton.OnClick += close;
        overlay.SetActive(false);

        var banner = Child(root, "AdBanner");
        var strip = banner.AddComponent<Panel>();
        strip.Color = new Color(0.98f, 0.96f, 0.90f, 0.95f);
        strip.CornerRadius = 0f;
        strip.RectTransform.Place(AnchorPreset.StretchBottom, new Vector2(0f, 56f));
        var bannerText = Label(banner, "AdBannerText", string.Empty, 20f, new Color(0.1f, 0.12f, 0.25f), Vector2.Zero);
        // Stretching after Label has run replaces its top-edge placement, so the text fills the
        // strip.
        bannerText.RectTransform.Stretch();
        banner.SetActive(false);

        return new AdPlaceholderView(overlay, headline, unit, banner, bannerText);
    }

    public void ShowAdvert(StandInAd ad)
    {
        // Only two cases are needed, as the service sends banners to ShowBanner.
        _headline.Content = ad.Format == AdFormat.RewardedVideo
            ? "Watch to the end for a reward!"
            : "Hex Knockout: more skins, more fun!";
        _unit.Content = "Placeholder advert, unit " + ad.UnitId;
        _overlay.SetActive(true);
    }

    public void HideAdvert() => _overlay.SetActive(false);

    public void ShowBanner(string unitId)
    {
        _bannerText.Content = "Advertisement (placeholder banner, unit " + unitId + ")";
        _banner.SetActive(true);
    }

    public void HideBanner() => _banner.SetActive(false);

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>
    /// Box height follows the font size at 1.6 times: the 40-unit headline gets 64, so from its
    /// offset of 110 it ends at 174, clear of the unit line at 190. Raising a size means rechecking
    /// the offsets below it.
    /// </summary>
    private static Text Label(GameObject parent, string name, string content, float size, Color color, Vector2 top)
    {
        var text = Child(parent, name).AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.RectTransform.Place(AnchorPreset.StretchTop, new Vector2(-40f, size * 1.6f), top);
        return text;
    }
}
