namespace HexKnockout.Game.Scenes;

/// <summary>
/// Where a client goes when its game-server connection fails or drops, and where the screens there
/// lead back to. Plain screens say what happened first, so a player is not dropped into the menu
/// without knowing why; their way back is the main menu.
/// </summary>
public static class OnlineExits
{
    public static string ConnectionFailedScene => ConnectionLostScene.FAILED_NAME;

    public static string DisconnectedScene => ConnectionLostScene.DISCONNECTED_NAME;

    /// <summary>The scene the "Back" control opens.</summary>
    public static int ReturnScene => MainMenuScene.INDEX;
}
