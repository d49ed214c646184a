using HexKnockout.Engine;
using HexKnockout.Framework.GameServer;

namespace HexKnockout.Game.Scenes;

/// <summary>The scenes a client plays online with, and the room connector they share.</summary>
public static class OnlineScenes
{
    /// <summary>Name of the object that holds the process's master connection.</summary>
    public const string MasterConnectionName = "ConnectionToMaster";

    /// <summary>Registers the lobby, the game scene (as a client) and the screens of a lost connection.</summary>
    public static void Register(bool withGraphics)
    {
        SceneManager.Register(OnlineLobbyScene.INDEX, OnlineLobbyScene.NAME, OnlineLobbyScene.Build);
        SceneManager.Register(OnlineGameScene.INDEX, OnlineGameScene.NAME, () => OnlineGameScene.Build(isServer: false, withGraphics));
        ConnectionLostScene.Register();
    }

    /// <summary>The client's room connector, leading to the screens of a failed or lost connection.</summary>
    public static SableRoomConnector AddConnector(GameObject holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        var connector = holder.AddComponent<SableRoomConnector>();
        connector.ConnectionFailedScene = OnlineExits.ConnectionFailedScene;
        connector.DisconnectedScene = OnlineExits.DisconnectedScene;
        return connector;
    }
}
