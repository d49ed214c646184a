using System.Collections;
using System.Globalization;
using HexKnockout.Engine;
using HexKnockout.Framework;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Matchmaker;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Server;
using HexKnockout.Game.Online;

namespace HexKnockout.Game.Match;

/// <summary>
/// Takes a client from its master connection into a game: logs in as a guest, joins the first
/// public game that has room or asks for one to be spawned, and asks for access to it; the rooms
/// client then hands the access to the scene's room connector. What it is doing shows in
/// <see cref="Status"/>; a step that fails leaves its reason in <see cref="FailureReason"/>.
/// </summary>
public sealed class GameFinder : Behaviour
{
    /// <summary>Players a spawned game takes: one per start tile of the field.</summary>
    public const int MAX_PLAYERS = 10;

    private static readonly VyLogger _logger = Orv.Create.Logger(nameof(GameFinder), LogLevel.Info);

    /// <summary>Seconds between asks for a game while a server on this machine is still coming up.</summary>
    public const float WARM_UP_RETRY_SECONDS = 1f;

    private bool _started;

    /// <summary>Name of the room this client asks for when it has to have one spawned.</summary>
    public string roomName = "Hex Knockout";

    public string Status { get; private set; } = "Connecting to the master server...";

    /// <summary>Why getting into a game failed; null while it has not.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>Real time of the spawn request, when this client had to ask for a game; null otherwise.</summary>
    public float? SpawnRequestedAt { get; private set; }

    /// <summary>Set once the master has given an access; the connector takes over from there.</summary>
    public RoomAccessPacket? Access { get; private set; }

    protected override void Start() => Orv.Connection.AddConnectionListener(OnConnected, true);

    protected override void OnDestroy() => Orv.Connection.RemoveConnectionListener(OnConnected);

    private void OnConnected()
    {
        Orv.Connection.RemoveConnectionListener(OnConnected);
        if (_started)
            return;
        _started = true;
        Report("Logging in as a guest...");
        Orv.Client.Auth.LogInAsGuest(OnLoggedIn);
    }

    private void OnLoggedIn(AccountInfoPacket? account, string? error)
    {
        if (account == null)
        {
            Fail("Could not log in as a guest: " + error);
            return;
        }

        Report($"Logged in as {account.Username}; looking for a game...");
        Orv.Client.Matchmaker.FindGames(OnGamesFound);
    }

    private void OnGamesFound(List<GameInfoPacket> games)
    {
        var open = games.FirstOrDefault(game =>
            game.Type == GameInfoType.Room && !game.IsPasswordProtected && game.OnlinePlayers < game.MaxPlayers);
        if (open != null)
        {
            Report($"Joining game {open.Id} ({open.OnlinePlayers}/{open.MaxPlayers} players)...");
            RequestAccess(open.Id);
            return;
        }

        if (GetComponent<LocalServerStarter>() is { PrefersJoining: true })
        {
            Report("Waiting for a game on the local server...");
            StartCoroutine(AskAgain());
            return;
        }

        Report("No open game; asking for a new one...");
        SpawnRequestedAt = Time.RealtimeSinceStartup;
        var options = new Dictionary<string, string>
        {
            [OrvDictKeys.RoomName] = roomName,
            [OrvDictKeys.MaxPlayers] = MAX_PLAYERS.ToString(CultureInfo.InvariantCulture),
        };
        Orv.Client.Spawners.RequestSpawn(options, string.Empty, OnSpawnRequested);
    }

    private void OnSpawnRequested(SpawnRequestController? request, string? error)
    {
        if (request == null && GetComponent<LocalServerStarter>() is { MayBeWarmingUp: true })
        {
            Report("The local server is still starting; asking again...");
            StartCoroutine(AskAgain());
            return;
        }

        if (request == null)
        {
            Fail("Could not have a game started: " + error);
            return;
        }

        Report("Starting a game server...");
        request.StatusChanged += status =>
        {
            if (status == SpawnStatus.Finalized)
                request.GetFinalizationData(OnFinalized);
            else if (status < SpawnStatus.None)
                Fail("The game server did not start: " + status);
        };
    }

    private IEnumerator AskAgain()
    {
        yield return new WaitForSeconds(WARM_UP_RETRY_SECONDS);
        Orv.Client.Matchmaker.FindGames(OnGamesFound);
    }

    private void OnFinalized(Dictionary<string, string>? data, string? error)
    {
        if (data == null || !data.TryGetValue(OrvDictKeys.RoomId, out var idText)
            || !int.TryParse(idText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var roomId))
        {
            Fail("The started game server named no room: " + (error ?? "no room id"));
            return;
        }

        RequestAccess(roomId);
    }

    private void RequestAccess(int roomId) => Orv.Client.Rooms.GetAccess(roomId, (access, error) =>
    {
        if (access == null)
        {
            Fail("Could not get into the game: " + error);
            return;
        }

        Access = access;
        Report($"Connecting to the game server at {access.RoomIp}:{access.RoomPort}...");
    });

    private void Report(string status)
    {
        Status = status;
        _logger.Info(status);
    }

    private void Fail(string reason)
    {
        Status = reason;
        FailureReason ??= reason;
        _logger.Error(reason);
    }
}
