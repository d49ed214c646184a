using HexKnockout.Engine;
using HexKnockout.Engine.Networking;

namespace HexKnockout.Game.Match;

/// <summary>
/// Runs the online knock-out match on the game server: waits for enough players, counts down,
/// releases everyone onto the field, counts who has fallen, names the last one standing and shows
/// the result before the next match. Clients only receive its replicated variables and the calls
/// it sends through the player objects.
/// </summary>
public sealed partial class GameServerController : NetworkBehaviour
{
    /// <summary>The countdown value the controller resets to; the hook never shows it.</summary>
    public const int COUNTDOWN_START = 11;

    public string version = string.Empty;
    public GameObject[] playersGO = [];
    public Player[] players = [];
    public GameObject? hexAreas;
    public HexScript[] hexScripts = [];
    public GameObject? startHexAreas;
    public HexScript[] startHexScripts = [];
    public int userCount;
    public int eliminated;
    public int gameTime = COUNTDOWN_START;
    public bool _gameTime;
    public float timer;
    public int minUser = 2;
    public UIController? uIController;
    public string winnerPlayerName = "$playerName";
    public int winnerPlayerSkin;
    public GameObject? winnerPlayer;
    public serverStatusEnum serverStatus;

    /// <summary>Bots playing beside the connected players; the room's bot filler keeps it, and they count like players.</summary>
    public int botCount;

    private bool _serverStarted;

    /// <summary>The time text the waiting state shows.</summary>
    public string WaitText => "Wait Other Players!..(Min. " + minUser + " Players)";

    /// <summary>
    /// Refreshes the player lists with every object tagged "Player" present now that this
    /// controller's network manager holds (on a game server, all of them).
    /// </summary>
    public void GetPlayerScripts()
    {
        var manager = Identity?.Manager;
        playersGO = [.. GameObject.FindGameObjectsWithTag("Player").Where(go => go.GetComponent<Player>()?.Identity?.Manager == manager)];
        players = [.. playersGO.Select(go => go.GetComponent<Player>()!)];
    }

    /// <summary>True releases every player onto the field; false freezes them.</summary>
    public void SetPlayersControllerAndStartHex(bool _a)
    {
        GetPlayerScripts();
        foreach (var player in players)
        {
            player._isDead = !_a;
            player.ServerSetUseGravity(_a);
        }
    }

    public void ResetPlayersStartPos()
    {
        GetPlayerScripts();
        foreach (var player in players)
            player.ServerResetStartPos();
    }

    public void SetPlayersWinnerPanel(bool _a)
    {
        GetPlayerScripts();
        foreach (var player in players)
            player.ServerSetWinnerPanel(_a, winnerPlayerName, winnerPlayerSkin);
    }

    public void SetPlayersDeadPanel(bool _a)
    {
        GetPlayerScripts();
        foreach (var player in players)
            player.ServerSetDeadPanel(_a);
    }

    public void SetPlayerSpectateCamera(bool _a)
    {
        GetPlayerScripts();
        foreach (var player in players)
            player.ServerSetSpectateCamera(_a);
    }

    /// <summary>Sends every player the time text.</summary>
    public void SetPlayersGameTimeTxt(string text)
    {
        GetPlayerScripts();
        foreach (var player in players)
            player.ServerSetGameTimeTxt(text);
    }

    /// <summary>Brings back every tile on every client.</summary>
    public void ActiveHexagons() => SendCall(nameof(RpcActiveHexagons));

    public void RpcActiveHexagons()
    {
        foreach (var hex in hexScripts)
            hex.SetActiveObject();
        foreach (var hex in startHexScripts)
            hex.SetActiveObject();
    }

    /// <summary>On a client, shows the countdown numbers 10 to 1; 11 and anything below 1 leave the text as it is.</summary>
    public void OnChangeGameTime(int gameTime)
    {
        if (gameTime == COUNTDOWN_START || gameTime < 1)
            return;
        uIController?.SetGameTimeTxt(gameTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The HUD's exit control: a client leaves the game server; elsewhere nothing happens.</summary>
    public void ExitGame()
    {
        if (Identity?.Manager is { IsClientActive: true } manager)
            manager.StopClient();
    }

    protected override void RegisterMembers(NetworkMembers members)
    {
        ArgumentNullException.ThrowIfNull(members);
        members.Var(() => version, v => version = v);
        members.Var(() => userCount, v => userCount = v);
        members.Var(() => eliminated, v => eliminated = v);
        members.Var(() => gameTime, v => gameTime = v, OnChangeGameTime);
        members.Var(() => winnerPlayerName, v => winnerPlayerName = v);
        members.Var(() => winnerPlayerSkin, v => winnerPlayerSkin = v);
        members.Call(nameof(RpcActiveHexagons), RpcActiveHexagons);
    }

    protected override void Start()
    {
        hexScripts = hexAreas?.GetComponentsInChildren<HexScript>() ?? [];
        startHexScripts = startHexAreas?.GetComponentsInChildren<HexScript>() ?? [];
    }

    protected override void Update()
    {
        if (!IsServer)
            return;

        // The scene is built before its server starts, so the server's part of the start waits for it.
        if (!_serverStarted)
        {
            _serverStarted = true;
            serverStatus = serverStatusEnum.pre_play;
            userCount = PlayerCount();
            RpcActiveHexagons();
        }

        timer += Time.DeltaTime;
        if (!_gameTime && userCount >= minUser && serverStatus == serverStatusEnum.pre_play)
            _gameTime = true;
        if (timer > 1f)
        {
            userCount = PlayerCount();
            MainGameManagement();
            timer = 0f;
        }
    }

    private int PlayerCount() => (Identity?.Manager?.PlayerCount ?? 0) + botCount;
}
