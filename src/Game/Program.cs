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

if (selection.Role == Role.MasterServer)
    return MasterServerRole.Run();
if (selection.Role == Role.GameClient)
    return ClientLauncher.Run(Orv.Args);

var name = selection.Role switch
{
    Role.Spawner => "spawner",
    Role.GameServer => "game-server",
    Role.AllInOneServer => "all-in-one server",
    _ => "game-client",
};
Console.Error.WriteLine($"The {name} role is not available in this build.");
return Unavailable;
