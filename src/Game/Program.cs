/*
 * Turns the launch arguments into one role and makes that role's return value the exit code. An
 * invalid selection prints its error to standard error and ends with 64.
 */
using HexKnockout.Framework;
using HexKnockout.Game;
using HexKnockout.Game.Frontend;

const int Usage = 64;

var selection = RoleSelector.Select(Orv.Args);
if (!selection.IsValid)
{
    Console.Error.WriteLine(selection.Error);
    return Usage;
}

switch (selection.Role)
{
    case Role.MasterServer:
        return MasterServerRole.Run();
    case Role.Spawner:
        return SpawnerRole.Run();
    case Role.GameServer:
        return GameServerRole.Run();
    case Role.AllInOneServer:
        return AllInOneServerRole.Run();
    case Role.HeadlessClient:
        return HeadlessClientRole.Run(Orv.Args);
}

// Reached by a role without a case above.
return Orv.Args.IsProvided(OnlineClientLauncher.OnlineOption) ? OnlineClientLauncher.Run(Orv.Args) : ClientLauncher.Run(Orv.Args);
