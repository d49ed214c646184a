/*
 * Connects the settings panel's controls to the stored settings and applies changes at once. The
 * stored flags mean muted while the toggles mean audible, so each value is inverted on the way in
 * and out.
 */
using HexKnockout.Engine;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.Settings;

namespace HexKnockout.Game.Frontend;

public sealed partial class OfflineSceneController
{
    public void OnClickSettingsButton()
    {
        // Setting the toggles without notification keeps this refresh from acting as a player's
        // click. Any stored value other than 1 shows as on.
        musicToggle?.SetIsOnWithoutNotify(StoredSettings.GetInt("Music_Mute") != 1);
        soundToggle?.SetIsOnWithoutNotify(StoredSettings.GetInt("Sound_Mute") != 1);
        if (settingsPanel is not { } panel)
            return;
        if (!panel.ActiveSelf)
        {
            panel.SetActive(true);
        }
        else
        {
            panel.SetActive(false);
            // The licence panel closes too, so it is not left open without the settings.
            licensePanel?.SetActive(false);
        }
    }

    public void OnClickSettingsCloseButton()
    {
        settingsPanel?.SetActive(false);
        licensePanel?.SetActive(false);
    }

    public void OnClickLicenseButton() => licensePanel?.SetActive(true);

    public void OnClickLicenseCloseButton() => licensePanel?.SetActive(false);

    public void OnClickMusicToggle()
    {
        var on = musicToggle?.IsOn ?? true;
        StoredSettings.SetInt("Music_Mute", on ? 0 : 1);
        if (audioSources[0] is { } music)
        {
            music.Enabled = on;
            // Music that is already playing is left alone, so it does not restart.
            if (on && !music.IsPlaying)
                music.Play();
        }
    }

    public void OnClickSoundToggle()
    {
        var on = soundToggle?.IsOn ?? true;
        // The field and the stored flag change together, so this controller and later readers of
        // the setting agree.
        _soundMute = !on;
        StoredSettings.SetInt("Sound_Mute", on ? 0 : 1);
    }

    /// <summary>The settings panel's quality choice: stored as "quality" and applied at once.</summary>
    public void OnChangeQuality(int level)
    {
        QualitySettings.SetQualityLevel(level);
        // Stores the level read back after the change, not the requested number.
        StoredSettings.SetInt("quality", QualitySettings.Level);
    }

    /// <summary>Opens the invitation to the players' chat server.</summary>
    public void DiscordUrl() => Application.OpenUrl(FrontendLinks.DISCORD_URL);

    /// <summary>Opens the game's page in the app store.</summary>
    public void RateUs() => Application.OpenUrl(FrontendLinks.STORE_URL);
}
