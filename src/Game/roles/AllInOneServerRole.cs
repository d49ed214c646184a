using HexKnockout.Engine;
using HexKnockout.Framework;
using HexKnockout.Framework.GameServer;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Game.Online;
using HexKnockout.Game.Scenes;

namespace HexKnockout.Game;

/// <summary>
/// Runs the master server and a spawner in one process, as the game's own server start-up does:
/// <see cref="MasterServerController"/> starts the master three seconds in and the spawner two
/// seconds later; the spawner launches game servers from this program.
/// </summary>
public static class AllInOneServerRole
{
    public const string ObjectName = "MasterServerController";

    public static int Run()
    {
        var local = Orv.Args.IsProvided(LocalServerLauncher.LocalServerOption);
        if (local)
            LocalServerMode.Prepare();

        // Making the facade sets up logging before anything logs.
        _ = Orv.Advanced;
        _ = BTimer.Instance;
        var controller = Build();
        if (local)
            LocalServerMode.AddIdleShutdown();
        HeadlessLoop.Run();
        return controller.FailedToListen ? MasterServerRole.CannotListen : MasterServerRole.Stopped;
    }

    /// <summary>
    /// The server scene: the master and the spawner wait inactive until the controller starts them,
    /// so neither starts early on its own launch option.
    /// </summary>
    public static MasterServerController Build()
    {
        var master = MasterServerScene.Build();
        master.GameObject.SetActive(false);
        var spawner = SpawnerRole.Build();
        spawner.GameObject.SetActive(false);

        var holder = new GameObject(ObjectName);
        holder.SetActive(false);
        var controller = holder.AddComponent<MasterServerController>();
        controller.masterServerBehaviour = master;
        controller.spawnerBehaviour = spawner;
        holder.SetActive(true);
        return controller;
    }
}
