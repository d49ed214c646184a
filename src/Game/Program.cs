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

if (selection.Role == Role.MasterServer)
    return MasterServerRole.Run();

var name = selection.Role switch
{
    Role.Spawner => "spawner",
    Role.GameServer => "game-server",
    Role.AllInOneServer => "all-in-one server",
    _ => "game-client",
};
Console.Error.WriteLine($"The {name} role is not available in this build.");
return Unavailable;
