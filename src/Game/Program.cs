using HexKnockout.Framework;
using HexKnockout.Game;
using HexKnockout.Game.Frontend;

const int Unavailable = 2;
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
    case Role.GameClient:
        return ClientLauncher.Run(Orv.Args);
}

Console.Error.WriteLine("The all-in-one server role is not available in this build.");
return Unavailable;
