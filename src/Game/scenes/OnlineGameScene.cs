using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Networking;
using HexKnockout.Engine.Rendering;
using HexKnockout.Framework.GameServer;
using HexKnockout.Framework.Server;
using HexKnockout.Game.Match;
using HexKnockout.Game.Match.Bots;

namespace HexKnockout.Game.Scenes;

/// <summary>
/// The online match, built in code on the game server and on every client: the same field,
/// characters and dead zone as the offline match, the network manager with the player template,
/// and the round controller on the "Server" object. The server adds the game room, its starter and
/// terminator; a client adds the cameras, the HUD and the room connector. A server builds it
/// without graphics, with physics.
/// </summary>
public static partial class OnlineGameScene
{
    public const int INDEX = 10;

    /// <summary>The name the game server puts into every access ("orv.sceneName").</summary>
    public const string NAME = "Game";

    /// <summary>The registered template every admitted connection gets as its player.</summary>
    public const string PLAYER_TEMPLATE = "Player";

    /// <summary>Scene id of the round controller's object, the same on server and clients.</summary>
    public const uint SERVER_SCENE_ID = 1;

    public const int MAX_PLAYERS = GameFinder.MAX_PLAYERS;

    public static void Build(bool isServer, bool withGraphics)
    {
        if (withGraphics)
        {
            RenderSettings.AmbientColor = new Color(0.50f, 0.53f, 0.62f);
            RenderSettings.FogEnabled = true;
            RenderSettings.FogStart = 30f;
            RenderSettings.FogEnd = 80f;
            SinglePlayerScene.AddLight();
        }

        var scriptHolder = new GameObject("ScriptHolder") { Tag = "ScriptHolder" };
        SinglePlayerScene.AddAudio(scriptHolder);
        var ui = scriptHolder.AddComponent<UIController>();

        var field = HexFieldBuilder.Build(MAX_PLAYERS, withGraphics);
        DeadZoneBuilder.Build();
        var skins = withGraphics ? CharacterSkins.CreateAll() : [];
        var manager = BuildNetworkManager(field, skins, withGraphics);

        var serverObject = new GameObject("Server") { Tag = "Server" };
        serverObject.SetActive(false);
        serverObject.AddComponent<NetworkIdentity>().SceneId = SERVER_SCENE_ID;
        var controller = serverObject.AddComponent<GameServerController>();
        controller.version = Application.Version;
        controller.hexAreas = field.HexAreas;
        controller.startHexAreas = field.StartHexAreas;
        controller.uIController = ui;

        if (isServer)
        {
            AddServerParts(scriptHolder, manager);
            AddBotFiller(controller, manager);
        }
        else
        {
            var (camera, spectator) = BuildCameras(field, withGraphics);
            controller.winnerPlayer = BuildWinnerDisplay(camera.Transform, ui, withGraphics);
            BuildHud(ui, controller, spectator);
            SinglePlayerScene.AddAdManager();
            OnlineScenes.AddConnector(scriptHolder).NetworkManager = manager;
        }

        serverObject.SetActive(true);
    }

    private static NetworkManager BuildNetworkManager(HexField field, Material[] skins, bool withGraphics)
    {
        var holder = new GameObject(SableGameRoom.NETWORK_MANAGER_OBJECT);
        var manager = holder.AddComponent<NetworkManager>();
        manager.MaxConnections = MAX_PLAYERS;
        manager.RegisterTemplate(PLAYER_TEMPLATE, () => BuildPlayer(skins, withGraphics));
        for (var i = 0; i < field.StartPositions.Length; i++)
        {
            var start = new GameObject("StartPosition " + (i + 1));
            start.Transform.SetParent(holder.Transform, false);
            start.Transform.Position = field.StartPositions[i] + new Vector3(0f, CharacterBuilder.START_HOVER, 0f);

            // Facing the middle of the field, as a player expects to.
            start.Transform.LookAt(new Vector3(0f, start.Transform.Position.Y, 0f));
            manager.RegisterStartPosition(start.Transform);
        }

        return manager;
    }

    private static RoomBotFiller AddBotFiller(GameServerController controller, NetworkManager manager)
    {
        var holder = new GameObject(nameof(RoomBotFiller));
        holder.SetActive(false);
        var filler = holder.AddComponent<RoomBotFiller>();
        filler.controller = controller;
        filler.manager = manager;
        filler.playerTemplate = PLAYER_TEMPLATE;
        filler.equip = (bot, seed, start) => SinglePlayerScene.MakeHard(bot, seed, -start);
        holder.SetActive(true);
        return filler;
    }

    /// <summary>
    /// The game server's connection to the master, which outlives scene loads and connects in its
    /// first frame; made here unless it exists already.
    /// </summary>
    public static void AddMasterConnection()
    {
        if (ConnectionToMaster.Instance != null)
            return;
        var master = new GameObject(OnlineScenes.MasterConnectionName);
        master.SetActive(false);
        master.AddComponent<ConnectionToMaster>().ConnectOnStart = true;
        master.SetActive(true);
    }

    private static void AddServerParts(GameObject scriptHolder, NetworkManager manager)
    {
        AddMasterConnection();
        var room = scriptHolder.AddComponent<SableGameRoom>();
        room.NetworkManager = manager;
        room.PlayerTemplate = PLAYER_TEMPLATE;
        room.Name = "Hex Knockout";
        room.MaxPlayers = MAX_PLAYERS;
        room.MapName = "Hex Field";
        var starter = scriptHolder.AddComponent<SableServerStarter>();
        starter.NetworkManager = manager;
        scriptHolder.AddComponent<SableGameTerminator>().Room = room;
    }
}
