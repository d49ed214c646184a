using HexKnockout.Engine.Settings;

namespace HexKnockout.Game.Frontend;

public sealed partial class OfflineSceneController
{
    /// <summary>Shows the next skin; the last skin stays the last.</summary>
    public void ChangeSkinPositive() => BrowseTo(Math.Min(charSkinIndex + 1, SKIN_COUNT - 1));

    /// <summary>Shows the previous skin; the first skin stays the first.</summary>
    public void ChangeSkinNegative() => BrowseTo(Math.Max(charSkinIndex - 1, 0));

    /// <summary>Buys the shown skin when the level allows it and the coins cover its price.</summary>
    public void BuySkin()
    {
        if (levelRequire is { ActiveSelf: true })
            return;
        var price = skinPrices[charSkinIndex];
        var coins = StoredSettings.GetInt("Coin");
        if (coins < price)
            return;
        StoredSettings.SetInt("char_skin_" + charSkinIndex, 1);
        StoredSettings.SetInt("char_skin", charSkinIndex);
        lockedSkinGO?.SetActive(false);
        StoredSettings.SetInt("Coin", coins - price);
        ShowCoins();
        PlaySound(1);
    }

    private static bool IsOwned(int skin) => StoredSettings.GetInt("char_skin_" + skin) != 0;

    private void BrowseTo(int index)
    {
        charSkinIndex = index;
        var required = RequiredLevel(index);
        if (required > StoredSettings.GetInt("Level"))
        {
            levelRequire?.SetActive(true);
            if (levelRequire?.GetComponentInChildren<Engine.UI.Text>() is { } badge)
                badge.Content = "Level " + required;
        }
        else
        {
            levelRequire?.SetActive(false);
        }

        ShowSkinOnPreview();
        if (IsOwned(index))
        {
            lockedSkinGO?.SetActive(false);

            // Browsing onto an owned skin selects it.
            StoredSettings.SetInt("char_skin", index);
        }
        else
        {
            lockedSkinGO?.SetActive(true);
            skinPrice?.Content = skinPrices[index].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void ShowSkinOnPreview()
    {
        if (playerSMR != null && charSkinIndex < charSkins.Length)
            playerSMR.Material = charSkins[charSkinIndex];
    }
}
