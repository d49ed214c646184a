using System.Globalization;
using HexKnockout.Engine;
using HexKnockout.Framework;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Server;

namespace HexKnockout.Game;

/// <summary>
/// A game server's side of its spawn task: once connected to the master it registers against the
/// task named by its launch options, registers its room and finalizes the task with the room id.
/// A refused registration is fatal: the process quits with <see cref="GameServerRole.Failed"/>.
/// </summary>
public sealed class SpawnedGameServer : Behaviour
{
    public VyLogger Logger { get; } = Orv.Create.Logger(nameof(SpawnedGameServer), LogLevel.Info);

    /// <summary>The room this process registered; null until then.</summary>
    public RoomController? Room { get; private set; }

    protected override void Start() => Orv.Connection.AddConnectionListener(OnConnectedToMaster, true);

    protected override void OnDestroy() => Orv.Connection.RemoveConnectionListener(OnConnectedToMaster);

    private void OnConnectedToMaster()
    {
        Orv.Connection.RemoveConnectionListener(OnConnectedToMaster);
        var args = Orv.Args;
        Logger.Info($"Registering against spawn task {args.SpawnId}");
        Orv.Server.Spawners.RegisterSpawnedProcess(args.SpawnId, args.SpawnCode ?? string.Empty, OnTaskRegistered);
    }

    private void OnTaskRegistered(SpawnTaskController? task, string? error)
    {
        if (task == null)
        {
            Fail("Failed to register a spawned process: " + error);
            return;
        }

        var args = Orv.Args;
        var options = new RoomOptions
        {
            RoomIp = args.MachineIp ?? "127.0.0.1",
            RoomPort = args.AssignedPort,
        };
        Orv.Server.Rooms.RegisterRoom(options, (room, roomError) =>
        {
            if (room == null)
            {
                Fail("Failed to register the room: " + roomError);
                return;
            }

            Room = room;
            Logger.Info($"Room {room.RoomId} registered; finalizing spawn task {task.SpawnId}");
            task.FinalizeTask(new Dictionary<string, string>
            {
                [OrvDictKeys.RoomId] = room.RoomId.ToString(CultureInfo.InvariantCulture),
                [OrvDictKeys.RoomPassword] = room.Options.Password,
            });
        });
    }

    private void Fail(string error)
    {
        Logger.Error(error);
        GameServerRole.ExitCode = GameServerRole.Failed;
        Application.Quit();
    }
}
