using HexKnockout.Engine;
using HexKnockout.Framework;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Game;

/// <summary>
/// Runs this process as a spawner: connects to the master named by the launch options, registers
/// and launches game servers on request until it is told to quit, when it kills them.
/// </summary>
public static class SpawnerRole
{
    public const string ObjectName = "Spawner";

    public static int Run()
    {
        // Making the facade sets up logging before anything logs.
        _ = Orv.Advanced;
        _ = BTimer.Instance;
        Build();
        HeadlessLoop.Run();
        return 0;
    }

    /// <summary>The spawner's scene: the master connection, the spawner and the quit on a lost master.</summary>
    public static SpawnerBehaviour Build()
    {
        var spawner = new GameObject(ObjectName);
        spawner.SetActive(false);
        spawner.AddComponent<ConnectionToMaster>().ConnectOnStart = true;
        var behaviour = spawner.AddComponent<SpawnerBehaviour>();
        spawner.AddComponent<QuitWhenMasterLost>();
        spawner.SetActive(true);
        return behaviour;
    }
}
