using HexKnockout.Framework.Server;

namespace HexKnockout.Game;

/// <summary>Picks the role of this run from its launch options.</summary>
public static class RoleSelector
{
    /// <summary>The option that starts the master server and a spawner together.</summary>
    public const string AllInOneOption = "--server";

    /// <summary>The option that runs the game client without a window.</summary>
    public const string HeadlessOption = "--headless";

    /// <summary>
    /// A malformed option wins over any role: a server started with a broken port must not come up
    /// on the default one. Master and spawner asked for together run as the all-in-one server.
    /// </summary>
    public static RoleSelection Select(OrvArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Problems.Count > 0)
            return new RoleSelection(Role.GameClient, args.Problems[0]);

        var master = args.StartMaster;
        var spawner = args.IsProvided(args.Names.StartSpawner);
        var role = (master, spawner) switch
        {
            (true, true) => Role.AllInOneServer,
            (true, false) => Role.MasterServer,
            (false, true) => Role.Spawner,
            _ when args.IsProvided(args.Names.SpawnCode) => Role.GameServer,
            _ when args.IsProvided(AllInOneOption) => Role.AllInOneServer,
            _ when args.IsProvided(HeadlessOption) => Role.HeadlessClient,
            _ => Role.GameClient,
        };
        return new RoleSelection(role, null);
    }
}
