using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;
using HexKnockout.Framework.GameServer;
using HexKnockout.Framework.Server;
using HexKnockout.Game.Match;
using HexKnockout.Game.Online;

namespace HexKnockout.Game.Scenes;

/// <summary>
/// Where a client waits while it goes online: the master connection, the game finder that logs in
/// and gets an access, the room connector that takes the access into the game scene, and a line
/// saying what is happening.
/// </summary>
public static class OnlineLobbyScene
{
    public const int INDEX = 11;
    public const string NAME = "OnlineLobby";

    private static readonly Color Backdrop = Color.FromRgb(0x28324A);

    public static void Build()
    {
        // The master connection outlives this scene: the game scene and the way back still use it.
        if (GameObject.Find(OnlineScenes.MasterConnectionName) == null)
        {
            var master = new GameObject(OnlineScenes.MasterConnectionName);
            master.SetActive(false);
            master.AddComponent<ConnectionToMaster>().ConnectOnStart = true;
            master.SetActive(true);
        }

        var holder = new GameObject("ScriptHolder") { Tag = "ScriptHolder" };
        var finder = holder.AddComponent<GameFinder>();
        var starter = holder.AddComponent<LocalServerStarter>();
        OnlineScenes.AddConnector(holder);

        var cameraObject = new GameObject("Camera");
        cameraObject.AddComponent<Camera>().ClearColor = Backdrop;
        var screen = new GameObject("LobbyScreen");
        screen.AddComponent<Canvas>();
        var title = Hud.Text(screen, "Title", "Hex Knockout online", 56f, Color.White, AnchorPreset.TopCenter, new Vector2(1000f, 100f), new Vector2(0f, 160f));
        title.Bold = true;
        var status = Hud.Text(screen, "Status", finder.Status, 30f, new Color(0.9f, 0.92f, 1f), AnchorPreset.Center, new Vector2(1100f, 80f), Vector2.Zero);
        var line = status.GameObject.AddComponent<StatusLine>();
        line.Finder = finder;
        line.Starter = starter;
    }
}
