using System.Collections;
using HexKnockout.Engine;
using HexKnockout.Engine.Settings;
using HexKnockout.Framework;
using HexKnockout.Framework.Ui;

namespace HexKnockout.Game.Frontend;

public sealed partial class OfflineSceneController
{
    private static readonly WaitForSeconds LoadDelay = new(0.5f);

    private bool _onlineShown;

    /// <summary>Starts a game in the shown skin, or the last owned one: online, or against the bots.</summary>
    public void StartGame(bool _isMultiplayer)
    {
        startBtnGO?.SetActive(false);
        if (!IsOwned(charSkinIndex))
        {
            charSkinIndex = Math.Clamp(StoredSettings.GetInt("char_skin"), 0, SKIN_COUNT - 1);
            lockedSkinGO?.SetActive(false);
            levelRequire?.SetActive(false);
        }

        ShowSkinOnPreview();
        var nickname = nickNameTxt?.Text ?? string.Empty;
        StoredSettings.SetString("Player_Name", nickname.Length == 0 ? DefaultNickname.Make(random) : nickname);
        animator?.SetTrigger("Yeah");
        StartCoroutine(LoadGameSceneIE(_isMultiplayer));
        PlaySound(2);
        adManager?.HideBanner();
    }

    /// <summary>Opens the single-player match at once, without the start animation.</summary>
    public void StartSinglePlayerGame() => SceneManager.LoadScene(SINGLE_PLAYER_SCENE);

    public IEnumerator LoadGameSceneIE(bool _isMultiplayer)
    {
        yield return LoadDelay;
        if (!_isMultiplayer)
        {
            SceneManager.LoadScene(SINGLE_PLAYER_SCENE);
            yield break;
        }

        serverListGO?.SetActive(true);
        _onlineShown = true;
        if (localServer != null)
        {
            localServer.GoOnline();
            yield return new WaitUntil(() => localServer.IsSettled);
        }

        var loading = Orv.Events.FireWithPromise(Orv.EventNames.ShowLoading, "Logging in");
        EngineLog.Info("Logging in as a guest to play online");

        // Whatever the outcome, the loading display goes; the games list stays open either way.
        Orv.Client.Auth.LogInAsGuest((account, error) =>
        {
            if (account != null)
                EngineLog.Info("Logged in as " + account.Username);
            else
                EngineLog.Warning("Guest log-in failed: " + (error ?? "Unknown error"));
            loading.Finish(null);
        });
    }

    /// <summary>
    /// When the player has left every online window (the games list, a lobby, game creation), the chat
    /// goes with them and the menu's start controls come back.
    /// </summary>
    private void ReturnFromOnline()
    {
        if (!_onlineShown || OnlineWindowShown())
            return;
        _onlineShown = false;
        onlineScreens?.ChatWindow?.Hide();
        startBtnGO?.SetActive(true);
        AdManagerShowBanner();
    }

    private bool OnlineWindowShown()
    {
        if (serverListGO is { ActiveSelf: true })
            return true;
        if (onlineScreens is not { } ui)
            return false;
        OrvUiBehaviour?[] windows = [ui.LobbyUi, ui.CreateGameWindow, ui.CreateGameProgressWindow, ui.LobbyCreate];
        return windows.Any(w => w is { IsShown: true });
    }
}
