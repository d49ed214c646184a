using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Tests.Modules.Lobbies;

/// <summary>
/// A spawner that starts no processes: it records the master's spawn and kill requests, and the
/// test plays the process's part (start report, registration, room, finalization) by hand.
/// </summary>
internal sealed class FakeSpawner
{
    private readonly LobbiesNetwork _net;

    public FakeSpawner(LobbiesNetwork net)
    {
        _net = net;
        Socket = net.Connect();
        Socket.SetHandler(OrvOpCodes.SpawnRequest, message =>
        {
            Requests.Add(message.Deserialize(new SpawnRequestPacket()));
            message.Respond(ResponseStatus.Success);
        });
        Socket.SetHandler(OrvOpCodes.KillSpawnedProcess, message =>
        {
            Kills.Add(message.Deserialize(new KillSpawnedProcessPacket()).SpawnId);
            message.Respond(ResponseStatus.Success);
        });
        ServerPermissionKey.PresentOn(Socket);
        Socket.SendMessage(OrvOpCodes.RegisterSpawner, new SpawnerOptions { MachineIp = "10.0.0.1" }, (_, _) => { });
        _net.Frames(2);
    }

    public InMemoryClientSocket Socket { get; }

    public List<SpawnRequestPacket> Requests { get; } = [];

    public List<int> Kills { get; } = [];

    /// <summary>Waits out the master's queue tick and returns the request it sent.</summary>
    public SpawnRequestPacket NextRequest()
    {
        var seen = Requests.Count;
        _net.Seconds(0.3f);
        Assert.True(Requests.Count > seen, "the master sent no spawn request");
        return Requests[^1];
    }

    public void ReportStarted(SpawnRequestPacket request)
    {
        Socket.SendMessage(OrvOpCodes.ProcessStarted, new SpawnedProcessStartedPacket { SpawnId = request.SpawnId, ProcessId = 1 });
        _net.Frames(2);
    }

    public void ReportKilled(SpawnRequestPacket request)
    {
        Socket.SendMessage(OrvOpCodes.ProcessKilled, request.SpawnId);
        _net.Frames(2);
    }

    /// <summary>Plays the started game server: registers against the task and a room, then finalizes with <paramref name="data"/>.</summary>
    public GameServer Launch(SpawnRequestPacket request, Func<int, Dictionary<string, string>>? data = null)
    {
        var socket = _net.Connect();
        socket.SendMessage(OrvOpCodes.RegisterSpawnedProcess,
            new RegisterSpawnedProcessPacket { SpawnId = request.SpawnId, SpawnCode = request.SpawnCode }, (_, _) => { });
        _net.Frames(2);

        var rooms = new OrvRoomsServer(socket);
        RoomController? room = null;
        rooms.RegisterRoom(new RoomOptions { RoomIp = "10.0.0.1", RoomPort = 1500 }, (controller, _) => room = controller);
        _net.Frames(2);
        Assert.NotNull(room);

        var finalization = data?.Invoke(room.RoomId) ?? new() { [OrvDictKeys.RoomId] = room.RoomId.ToString() };
        socket.SendMessage(OrvOpCodes.CompleteSpawnProcess,
            new SpawnFinalizationPacket { SpawnId = request.SpawnId, FinalizationData = finalization }, (_, _) => { });
        _net.Frames(2);
        return new GameServer(socket, room);
    }
}
