using System.Globalization;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Lobbies;

public partial class BaseLobby
{
    /// <summary>
    /// A start asked for by a member. Each refusal is told to that member alone, in the order the
    /// checks run, and gives false.
    /// </summary>
    public virtual bool StartGameManually(LobbyUserExtension user)
    {
        ArgumentNullException.ThrowIfNull(user);
        var member = GetMember(user);
        if (member == null)
            return false;

        var refusal = ManualStartRefusal(member);
        if (refusal != null)
        {
            SendChatMessage(member, refusal, true, SystemSender);
            return false;
        }

        return StartGame();
    }

    /// <summary>Answers with an access to the game's room, which the room's own game server makes.</summary>
    public void HandleGameAccessRequest(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (Room == null)
        {
            message.Respond("Game is not running", ResponseStatus.Failed);
            return;
        }

        var properties = new Dictionary<string, string>().FromBytes(message.AsBytes());
        Room.GetAccess(message.Peer, properties, (access, error) =>
        {
            if (access != null)
                message.Respond(access, ResponseStatus.Success);
            else
                message.Respond(error ?? "Failed to get access to game", ResponseStatus.Failed);
        });
    }

    /// <summary>
    /// Asks the spawners module for a game server and follows the task. The lobby turns private
    /// first, so the room the game server registers stays out of the public games list.
    /// </summary>
    protected virtual bool StartGame()
    {
        if (IsDestroyed)
            return false;

        Properties[OrvDictKeys.IsPublic] = "false";
        var region = Properties.GetValueOrDefault(OrvDictKeys.Region) ?? string.Empty;
        var spawners = Module.SpawnersModule;
        if (spawners == null)
            Module.Logger.Warn($"Lobby {Id} cannot start a game: the master has no spawners module");

        var task = spawners?.Spawn(new Dictionary<string, string>(Properties), region, GenerateCmdArgs());
        if (task == null)
        {
            BroadcastChatMessage("Servers are busy", true, SystemSender);
            return false;
        }

        State = LobbyState.StartingGameServer;
        SetGameSpawnTask(task);
        return true;
    }

    /// <summary>The launch options that tell the game server which lobby it plays for.</summary>
    protected virtual string GenerateCmdArgs() =>
        Orv.Args.Names.LobbyId + " " + Id.ToString(CultureInfo.InvariantCulture);

    protected virtual void OnSpawnServerStatusChanged(SpawnStatus status)
    {
        if (status < SpawnStatus.None)
        {
            // The game's process is gone: its room, whose destruction may still be on its way,
            // belongs to the finished game, and must not clear the next game's task when it comes.
            if (status != SpawnStatus.Aborting)
                ReleaseGame();
            if (State == LobbyState.StartingGameServer)
            {
                State = Config.PlayAgainEnabled ? LobbyState.Preparations : LobbyState.FailedToStart;
                BroadcastChatMessage("Failed to start a game server", true, SystemSender);
            }
            else
            {
                State = Config.PlayAgainEnabled ? LobbyState.Preparations : LobbyState.GameOver;
            }

            return;
        }

        if (status == SpawnStatus.Finalized)
        {
            State = LobbyState.GameInProgress;
            OnGameServerFinalized();
        }
        else if (status > SpawnStatus.None && status < SpawnStatus.Finalized)
        {
            State = LobbyState.StartingGameServer;
        }
    }

    /// <summary>Finds the room the game server registered and takes its address for the lobby.</summary>
    protected virtual void OnGameServerFinalized()
    {
        var finalization = GameSpawnTask?.FinalizationPacket;
        if (finalization == null)
            return;

        var data = finalization.FinalizationData;
        if (data == null || !data.TryGetValue(OrvDictKeys.RoomId, out var roomIdText)
            || !int.TryParse(roomIdText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var roomId))
        {
            BroadcastChatMessage("Game server finalized, but room ID cannot be found", true, SystemSender);
            return;
        }

        var room = Module.RoomsModule?.GetRoom(roomId);
        if (room == null)
        {
            Module.Logger.Warn($"Lobby {Id}: the game server finalized with room {roomId}, which is not registered");
            return;
        }

        Room = room;
        GameIp = room.Options.RoomIp;
        GamePort = room.Options.RoomPort;
        room.Destroyed += OnRoomDestroyed;
    }

    /// <summary>Follows <paramref name="task"/> from now on; a task followed before is aborted.</summary>
    public void SetGameSpawnTask(SpawnTask? task)
    {
        if (task == null || ReferenceEquals(task, GameSpawnTask))
            return;
        if (GameSpawnTask != null)
        {
            GameSpawnTask.StatusChanged -= OnSpawnServerStatusChanged;
            GameSpawnTask.Abort();
        }

        GameSpawnTask = task;
        task.StatusChanged += OnSpawnServerStatusChanged;
    }

    protected virtual void OnLobbyStateChange(LobbyState state)
    {
        StatusText = state switch
        {
            LobbyState.StartingGameServer => "Starting game server",
            LobbyState.GameInProgress => "Game in progress",
            LobbyState.GameOver => "Game is over",
            LobbyState.FailedToStart or LobbyState.Preparations => "Failed to start server",
            _ => "Unknown lobby state",
        };

        foreach (var member in Members.Values.ToList())
            SetReadyState(member, false);

        Broadcast(MessageHelper.Create(OrvOpCodes.LobbyStateChange, (int)state));
    }

    /// <summary>
    /// Stops the game of a lobby that goes. A task that has not finalized is aborted, so one still
    /// queued never gets its game server; a finalized one has its process killed.
    /// </summary>
    private void EndGame(SpawnTask task)
    {
        if (task.IsEnded)
            return;
        if (task.Status != SpawnStatus.Finalized)
        {
            task.Abort();
            return;
        }

        task.Spawner.SendKillRequest(task.SpawnId, (status, _) =>
        {
            if (status != ResponseStatus.Success)
                Module.Logger.Warn($"Lobby {Id} may have left its game server running: the spawner did not confirm the kill");
        });
    }

    /// <summary>Forgets the game's task, room and address, and stops following the room.</summary>
    private void ReleaseGame()
    {
        if (Room != null)
            Room.Destroyed -= OnRoomDestroyed;
        if (GameSpawnTask != null)
            GameSpawnTask.StatusChanged -= OnSpawnServerStatusChanged;
        GameIp = string.Empty;
        GamePort = -1;
        GameSpawnTask = null;
        Room = null;
    }

    private string? ManualStartRefusal(LobbyMember member)
    {
        if (!Config.EnableManualStart)
            return "You cannot start the game manually";
        if (!ReferenceEquals(member, GameMaster))
            return "You're not the master of this game";
        if (State != LobbyState.Preparations)
            return "Invalid lobby state";
        if (IsDestroyed)
            return "Lobby is destroyed";
        if (Members.Values.Any(m => !m.IsReady && !ReferenceEquals(m, GameMaster)))
            return "Not all players are ready";
        if (Members.Count < MinPlayers)
            return string.Format(CultureInfo.InvariantCulture, "Not enough players. Need {0} more ", MinPlayers - Members.Count);
        var lacking = Teams.Values.FirstOrDefault(team => team.PlayerCount < team.MinPlayers);
        return lacking == null
            ? null
            : string.Format(CultureInfo.InvariantCulture, "Team {0} does not have enough players", lacking.Name);
    }

    private void OnRoomDestroyed(RegisteredRoom room)
    {
        room.Destroyed -= OnRoomDestroyed;

        // Only the current game's room ends the game; an older one's going is old news.
        if (!ReferenceEquals(room, Room))
            return;

        // The task's later reports (its process exiting) belong to the finished game, not the next one.
        ReleaseGame();
        State = Config.PlayAgainEnabled ? LobbyState.Preparations : LobbyState.GameOver;
    }
}
