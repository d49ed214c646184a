using HexKnockout.Framework;
using HexKnockout.Game;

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
}

var name = selection.Role switch
{
    Role.AllInOneServer => "all-in-one server",
    _ => "game-client",
};
Console.Error.WriteLine($"The {name} role is not available in this build.");
return Unavailable;
