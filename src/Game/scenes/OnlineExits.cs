namespace HexKnockout.Game.Scenes;

/// <summary>
/// Where a client goes when its game-server connection fails or drops, and where the screens there
/// lead back to. Until the main menu exists these are plain screens that say what happened.
/// </summary>
public static class OnlineExits
{
    public static string ConnectionFailedScene => ConnectionLostScene.FAILED_NAME;

    public static string DisconnectedScene => ConnectionLostScene.DISCONNECTED_NAME;

    /// <summary>The scene the "Back" control opens: the offline match for now.</summary>
    public static int ReturnScene => SinglePlayerScene.INDEX;
}
