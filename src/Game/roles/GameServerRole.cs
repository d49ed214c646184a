using HexKnockout.Engine;
using HexKnockout.Framework;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Game;

/// <summary>
/// Runs this process as a game server started by a spawner: connects to the master named by the
/// launch options, claims its spawn task, registers its room and finalizes the task; it quits
/// when told to or when its master connection is lost.
/// </summary>
public static class GameServerRole
{
    public const string ObjectName = "GameServer";
    public const int Stopped = 0;
    public const int Failed = 1;

    /// <summary>What the process ends with; set when the start-up fails.</summary>
    public static int ExitCode { get; set; } = Stopped;

    public static int Run()
    {
        _ = Orv.Advanced;
        _ = BTimer.Instance;
        Build();
        HeadlessLoop.Run();
        return ExitCode;
    }

    public static SpawnedGameServer Build()
    {
        var server = new GameObject(ObjectName);
        server.SetActive(false);
        server.AddComponent<ConnectionToMaster>().ConnectOnStart = true;
        var spawned = server.AddComponent<SpawnedGameServer>();
        server.AddComponent<QuitWhenMasterLost>();
        server.SetActive(true);
        return spawned;
    }
}
