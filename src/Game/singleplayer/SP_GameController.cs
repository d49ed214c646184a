using System.Collections;
using HexKnockout.Engine;
using HexKnockout.Engine.Audio;
using HexKnockout.Engine.Physics;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.Settings;
using HexKnockout.Game.Frontend;
using HexKnockout.Game.Match;

namespace HexKnockout.Game.SinglePlayer;

/// <summary>
/// The level flow of the offline match: countdown, play until all nine bots have fallen (win) or
/// the player has (loss), pay out a win, and start the next level.
/// </summary>
public sealed class SP_GameController : Behaviour
{
    /// <summary>Bots that must fall for a win; the eliminated text counts against it.</summary>
    public const int BOT_COUNT = 9;

    /// <summary>Name of the single-player progression in the analytics.</summary>
    public const string PROGRESSION_NAME = "SinglePlayer";

    /// <summary>Seconds between two checks of the device's network reachability.</summary>
    public const float REACHABILITY_CHECK_SECONDS = 3f;

    public SP_UIController? sP_UIController;
    public GameObject? player;
    public Rigidbody? playerRigidbody;
    public SP_Player? sP_Player;
    public SP_Bot[] sP_Bots = [];
    public float time;
    public gameStatusEnum gameStatus = gameStatusEnum.playing;
    public GameObject? hexAreas;
    public GameObject? startHexAreas;
    public HexScript[] startHexScripts = [];
    public HexScript[] hexScripts = [];
    public List<HexScript> hexScriptsList = [];
    public int eliminated;
    public GameObject? winnerPlayer;
    public AdManager? adManager;
    public int winAdCount;
    public SkinnedMeshRenderer? winnerPlayerSKM;

    /// <summary>Where the reachability comes from; the platform's unless a test replaces it.</summary>
    public Func<NetworkReachability> reachability = static () => Application.InternetReachability;

    /// <summary>Where bots' random tile picks come from; seeded by the scene so a replay is the same match.</summary>
    public Random random = new();

    public Transform? GetRandomHexTransform()
    {
        if (hexScriptsList.Count == 0)
            return null;
        return hexScriptsList[random.Next(0, hexScriptsList.Count)].Transform;
    }

    public void BotDead()
    {
        eliminated++;
        sP_UIController?.SetEliminatedTxt(eliminated);
    }

    public void Win()
    {
        if (sP_Player != null)
        {
            if (!sP_Player._soundMute)
                PlaySource(4);
            sP_Player.charGO?.SetActive(false);

            // The winner stands still while the result shows: a field sinking under it must not
            // turn the win into a fall.
            sP_Player._isDead = true;
            if (playerRigidbody != null)
            {
                playerRigidbody.UseGravity = false;
                playerRigidbody.Velocity = System.Numerics.Vector3.Zero;
            }
        }

        ResetBots();
        gameStatus = gameStatusEnum.score;
        winnerPlayer?.SetActive(true);
        StartCoroutine(CounterIE());
        sP_UIController?.SetJoystickStatus(false);

        if (winAdCount > 0 && adManager != null)
            ShowInterstitialAd();

        eliminated = 0;
        sP_UIController?.SetEliminatedTxt(eliminated);
        winAdCount++;

        var gainedExp = sP_Player?.gainedExp ?? 0;
        StartCoroutine(EarnExpIE(gainedExp));
        GameAnalytics.ProgressionEvent(ProgressionStatus.Complete, PROGRESSION_NAME, gainedExp);
        StoredSettings.SetInt("Coin", StoredSettings.GetInt("Coin") + 1);
        StoredSettings.SetInt("Exp", StoredSettings.GetInt("Exp") + gainedExp);
        if (sP_Player != null)
            sP_Player.gainedExp = 0;
    }

    public void Lose()
    {
        ResetBots();
        sP_UIController?.exitButton?.SetActive(false);
        sP_UIController?.SetDeadPanelStatus(true);
        eliminated = 0;
        gameStatus = gameStatusEnum.score;
        sP_UIController?.SetEliminatedTxt(eliminated);
        if (sP_Player != null)
            sP_Player.gainedExp = 0;
        GameAnalytics.ProgressionEvent(ProgressionStatus.Fail, PROGRESSION_NAME);
    }

    public void ResetLevel()
    {
        adManager?.RequestInterstitial();
        sP_UIController?.SetDeadPanelStatus(false);
        winnerPlayer?.SetActive(false);
        sP_UIController?.SetJoystickStatus(true);
        gameStatus = gameStatusEnum.playing;
        ResetBots();
        sP_Player?.ResetPlayer();
        foreach (var hex in hexScripts)
            hex.SetActiveObject();
        foreach (var hex in startHexScripts)
            hex.SetActiveObject();
        hexScriptsList.Clear();
        hexScriptsList.AddRange(hexScripts);
        StartCoroutine(CounterIE());
    }

    /// <summary>Leaves the match for the main menu, or quits when this build has none.</summary>
    public void ExitGame()
    {
        if (SceneManager.IsRegistered(1))
            SceneManager.LoadScene(1);
        else
            Application.Quit();
    }

    public void RemoveHexScriptFromList(HexScript hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        hexScriptsList.Remove(hex);
    }

    public void ShowInterstitialAd() => adManager?.ShowInterstitialAd();

    public IEnumerator CounterIE()
    {
        if (gameStatus == gameStatusEnum.playing)
        {
            foreach (var step in (string[])["3", "2", "1", "Go!"])
            {
                sP_UIController?.SetGameTimeTxt(step);
                yield return new WaitForSeconds(1f);
            }

            sP_UIController?.SetGameTimeTxt(" ");
            playerRigidbody?.UseGravity = true;
            if (sP_Player != null)
                sP_Player._isDead = false;
            foreach (var bot in sP_Bots)
                bot.SetIsActive(true);
        }
        else
        {
            foreach (var step in (string[])["3", "2", "1"])
            {
                sP_UIController?.SetGameTimeTxt(step);
                yield return new WaitForSeconds(1f);
            }

            sP_UIController?.SetGameTimeTxt(" ");
            eliminated = 0;
            sP_UIController?.SetEliminatedTxt(eliminated);
            ResetLevel();
        }
    }

    public IEnumerator EarnExpIE(int gainedExp)
    {
        sP_UIController?.SetGainedExpPanelStatus(true, gainedExp);
        yield return new WaitForSeconds(1.5f);
        sP_UIController?.SetGainedExpPanelStatus(false, gainedExp);
    }

    protected override void Start()
    {
        sP_UIController ??= GetComponent<SP_UIController>();
        StartCoroutine(CounterIE());

        hexScripts = hexAreas?.GetComponentsInChildren<HexScript>() ?? [];
        startHexScripts = startHexAreas?.GetComponentsInChildren<HexScript>() ?? [];
        playerRigidbody = player?.GetComponent<Rigidbody>();
        sP_Player = player?.GetComponent<SP_Player>();

        foreach (var hex in hexScripts)
            hex._isSinglePlayerMode = true;
        hexScriptsList.Clear();
        hexScriptsList.AddRange(hexScripts);

        // A fresh install has no nickname until the menu stores one: the match gives the player the
        // menu's default, so the name tag and the winner display are not blank. Not from the match's
        // generator: a seeded match plays the same whether or not a name was stored.
        if (StoredSettings.GetString("Player_Name").Length == 0)
            StoredSettings.SetString("Player_Name", DefaultNickname.Make(Random.Shared));
        sP_UIController?.winnerPlayerName?.Content = StoredSettings.GetString("Player_Name");
        winnerPlayerSKM?.Material = CharacterSkins.Create(SkinNumber(StoredSettings.GetInt("char_skin")));

        adManager = GameObject.FindWithTag("AdManager")?.GetComponent<AdManager>();
        if (adManager != null)
        {
            adManager.RequestInterstitial();
            adManager.HideBanner();
        }

        GameAnalytics.ProgressionEvent(ProgressionStatus.Start, PROGRESSION_NAME);
    }

    protected override void Update()
    {
        if (gameStatus == gameStatusEnum.playing && eliminated > BOT_COUNT - 1)
            Win();

        time += Time.DeltaTime;
        if (time > REACHABILITY_CHECK_SECONDS)
        {
            time = 0f;
            if (reachability() == NetworkReachability.NotReachable)
                sP_UIController?.SetActiveNoInternetPanel(true);
        }
    }

    /// <summary>A stored skin number outside the 150 skins (an edited settings file) falls back to the first.</summary>
    internal static int SkinNumber(int stored) => stored is >= 0 and < CharacterSkins.Count ? stored : 0;

    private void ResetBots()
    {
        foreach (var bot in sP_Bots)
            bot.ResetBot();
    }

    private void PlaySource(int index)
    {
        if (sP_Player?.audioSources is { } sources && index < sources.Length)
            sources[index].Play();
    }
}
