using System.Collections;
using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.GameServer;

/// <summary>
/// Quits a spawned game server that is not needed any more: its room was not registered in time,
/// no player came, it became empty, or its master connection is gone. A process that was not
/// started by a spawner removes this component and keeps running.
/// </summary>
public class SableGameTerminator : Behaviour
{
    private static readonly VyLogger _logger = Orv.Create.Logger(nameof(SableGameTerminator), LogLevel.Info);

    private bool _hasFirstPlayerShowedUp;
    private SableGameRoom? _subscribed;

    /// <summary>The scene's game room.</summary>
    public SableGameRoom? Room;

    /// <summary>Quit if no player joined within this many seconds; 0 or less disables.</summary>
    public float FirstPlayerTimeoutSecs = 25f;

    /// <summary>Quit if the room is not registered within this many seconds; 0 or less disables.</summary>
    public float RoomRegistrationTimeoutSecs = 15f;

    /// <summary>Every this many seconds, quit if the room has no players; 0 or less disables.</summary>
    public float TerminateEmptyOnIntervals = 60f;

    public bool TerminateIfNotConnected = true;

    public bool TerminateWhenLastPlayerQuits = true;

    public static VyLogger Logger => _logger;

    /// <summary>The master connection watched for loss; the room's by default.</summary>
    public virtual IClientSocket GetConnection() => Room?.GetConnection() ?? Orv.Connection;

    protected override void Start()
    {
        if (!Orv.Args.IsProvided(Orv.Args.Names.SpawnCode))
        {
            GameObject.Destroy(GameObject);
            return;
        }

        if (Room == null)
        {
            _logger.Error("Room is not set");
            return;
        }

        _subscribed = Room;
        _logger.Info($"Ending this game server when it is not needed: room registration within {RoomRegistrationTimeoutSecs} s, "
            + $"a first player within {FirstPlayerTimeoutSecs} s, players at every {TerminateEmptyOnIntervals} s check, "
            + $"the last player leaving: {TerminateWhenLastPlayerQuits}, the master connection lost: {TerminateIfNotConnected}");
        Room.PlayerJoined += OnPlayerJoined;
        Room.PlayerLeft += OnPlayerLeft;
        if (RoomRegistrationTimeoutSecs > 0f)
            StartCoroutine(WaitForRegistration());
        if (FirstPlayerTimeoutSecs > 0f)
            StartCoroutine(WaitForFirstPlayer());
        if (TerminateEmptyOnIntervals > 0f)
            StartCoroutine(CheckEmptyOnIntervals());
        if (TerminateIfNotConnected)
            StartCoroutine(WatchConnection());
    }

    protected override void OnDestroy()
    {
        if (_subscribed == null)
            return;
        _subscribed.PlayerJoined -= OnPlayerJoined;
        _subscribed.PlayerLeft -= OnPlayerLeft;
        _subscribed = null;
    }

    private void OnPlayerJoined(SableOrvPlayer player) => _hasFirstPlayerShowedUp = true;

    private void OnPlayerLeft(SableOrvPlayer player)
    {
        if (TerminateWhenLastPlayerQuits && Room != null && Room.GetPlayers().Count == 0)
            Application.Quit();
    }

    private IEnumerator WaitForRegistration()
    {
        yield return new WaitForSeconds(RoomRegistrationTimeoutSecs);
        if (Room == null || !Room.IsRoomRegistered)
            Application.Quit();
    }

    private IEnumerator WaitForFirstPlayer()
    {
        yield return new WaitForSeconds(FirstPlayerTimeoutSecs);
        if (_hasFirstPlayerShowedUp)
            yield break;
        _logger.Error("Terminated game server because first player didn't show up");
        Application.Quit();
    }

    private IEnumerator CheckEmptyOnIntervals()
    {
        var interval = new WaitForSeconds(TerminateEmptyOnIntervals);
        while (true)
        {
            yield return interval;
            if (Room == null || Room.GetPlayers().Count == 0)
            {
                _logger.Error("Terminating game server because it's empty at the time of an interval check.");
                Application.Quit();
                yield break;
            }
        }
    }

    private IEnumerator WatchConnection()
    {
        yield return new WaitForSeconds(5f);
        var second = new WaitForSeconds(1f);
        while (true)
        {
            yield return second;
            if (!GetConnection().IsConnected)
            {
                _logger.Error("Terminating game server, no connection");
                Application.Quit();
                yield break;
            }
        }
    }
}
