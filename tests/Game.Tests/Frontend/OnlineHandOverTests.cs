/*
 * Checks the two things an online game needs from this client: a room connector set up by the
 * menu, and registered scenes for it to lead to.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.GameServer;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Game.Frontend;
using HexKnockout.Game.Scenes;

namespace HexKnockout.Game.Tests.Frontend;

/// <summary>A game joined or created from the menu's games list must reach a scene this client can open.</summary>
public sealed class OnlineHandOverTests : MainMenuFixture
{
    [Fact]
    public void TheMenuHandsEveryRoomAccessToARoomConnectorThatLeadsToTheLostConnectionScreens()
    {
        OpenMenu();

        // The connector is reached through its shared instance, which opening the menu must have
        // filled.
        var connector = Assert.IsType<SableRoomConnector>(RoomConnector.Instance);
        Assert.Equal(OnlineExits.ConnectionFailedScene, connector.ConnectionFailedScene);
        Assert.Equal(OnlineExits.DisconnectedScene, connector.DisconnectedScene);
    }

    [Fact]
    public void TheWindowedClientHasTheOnlineSceneAndTheScreensOfALostConnection()
    {
        // Calls the launcher's own registration, without opening the menu.
        ClientLauncher.RegisterScenes();

        Assert.True(SceneManager.IsRegistered(OnlineGameScene.NAME));
        Assert.True(SceneManager.IsRegistered(OnlineExits.ConnectionFailedScene));
        Assert.True(SceneManager.IsRegistered(OnlineExits.DisconnectedScene));
    }
}
