/*
 * Builds four sample lobby kinds and offers them to a LobbiesModule as factories. RegisterAll ties
 * each id to one of the public methods. Such a method makes the teams and a lobby whose id comes
 * from the module, then lets Prepare name it, copy in the creation properties and add the
 * controls. The automatic kind also starts its countdown, after Prepare is done.
 */
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>Sample lobby kinds that show what lobbies can do; the game itself opens none.</summary>
public static class DemoLobbyFactories
{
    /// <summary>
    /// These ids are what a client sends to choose a kind, so changing one breaks requests that
    /// still use the old text.
    /// </summary>
    public const string OneVsOneId = "1 vs 1";
    public const string DeathmatchId = "Deathmatch";
    public const string TwoVsTwoVsFourId = "2 vs 2 vs 4";
    public const string ThreeVsThreeAutoId = "3 vs 3 auto";
    public const string DefaultName = "Untitled Lobby";

    private const string Color = "color";
    private const string Blue = "0000FF";
    private const string Red = "FF0000";
    private const string Green = "00FF00";

    /// <summary>Registers the four sample kinds under their ids.</summary>
    public static void RegisterAll(LobbiesModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        module.AddFactory(new LobbyFactoryAnonymous(OneVsOneId, module, OneVsOne));
        module.AddFactory(new LobbyFactoryAnonymous(DeathmatchId, module, Deathmatch));
        module.AddFactory(new LobbyFactoryAnonymous(TwoVsTwoVsFourId, module, TwoVsTwoVsFour));
        module.AddFactory(new LobbyFactoryAnonymous(ThreeVsThreeAutoId, module, ThreeVsThreeAuto));
    }

    public static ILobby OneVsOne(LobbiesModule module, Dictionary<string, string> properties, IPeer creator)
    {
        ArgumentNullException.ThrowIfNull(module);
        var lobby = new BaseLobby(module.GenerateLobbyId(), [Team("Team Blue", 1, 1, Blue), Team("Team Red", 1, 1, Red)], module, new LobbyConfig());
        return Prepare(lobby, properties, withGravity: true);
    }

    public static ILobby Deathmatch(LobbiesModule module, Dictionary<string, string> properties, IPeer creator)
    {
        ArgumentNullException.ThrowIfNull(module);
        var lobby = new BaseLobby(module.GenerateLobbyId(), [new LobbyTeam("") { MinPlayers = 1, MaxPlayers = 10 }], module, new LobbyConfig());
        return Prepare(lobby, properties, withGravity: false);
    }

    public static ILobby TwoVsTwoVsFour(LobbiesModule module, Dictionary<string, string> properties, IPeer creator)
    {
        ArgumentNullException.ThrowIfNull(module);
        // The lobby sums its teams, here to a minimum of 1 + 1 + 0 = 2 players and a maximum of 2
        // + 2 + 4 = 8. Team names must differ, or the BaseLobby constructor throws.
        var teams = new[] { Team("Team Blue", 1, 2, Blue), Team("Team Red", 1, 2, Red), Team("N00bs", 0, 4, Green) };
        return Prepare(new BaseLobby(module.GenerateLobbyId(), teams, module, new LobbyConfig()), properties, withGravity: true);
    }

    public static ILobby ThreeVsThreeAuto(LobbiesModule module, Dictionary<string, string> properties, IPeer creator)
    {
        ArgumentNullException.ThrowIfNull(module);
        var config = new LobbyConfig { EnableReadySystem = false, EnableManualStart = false };
        var lobby = new BaseLobbyAuto(module.GenerateLobbyId(), [Team("Team Blue", 1, 3, Blue), Team("Team Red", 1, 3, Red)], module, config);
        Prepare(lobby, properties, withGravity: true);
        // Kept on the BaseLobbyAuto variable because Prepare returns the base type, which has no
        // StartAutomation.
        lobby.StartAutomation();
        return lobby;
    }

    private static LobbyTeam Team(string name, int min, int max, string color)
    {
        var team = new LobbyTeam(name) { MinPlayers = min, MaxPlayers = max };
        team.SetProperty(Color, color);
        return team;
    }

    /// <summary>
    /// Controls are added after the creation properties, so their defaults win: a request with
    /// speed "3x" still starts at "2x". Gravity is given no default and starts at its first option,
    /// "On". A missing name becomes DefaultName.
    /// </summary>
    private static BaseLobby Prepare(BaseLobby lobby, Dictionary<string, string> properties, bool withGravity)
    {
        ArgumentNullException.ThrowIfNull(properties);
        lobby.Name = properties.GetValueOrDefault(OrvDictKeys.LobbyName) ?? DefaultName;
        lobby.SetLobbyProperties(properties);
        lobby.AddControl(new LobbyPropertyData { Label = "Game Speed", PropertyKey = "speed", Options = ["1x", "2x", "3x"] }, "2x");
        if (withGravity)
            lobby.AddControl(new LobbyPropertyData { Label = "Gravity", PropertyKey = "gravity", Options = ["On", "Off"] });
        return lobby;
    }
}
