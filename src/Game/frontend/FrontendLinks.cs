namespace HexKnockout.Game.Frontend;

/// <summary>The external links of this build, opened in the platform's browser.</summary>
public static class FrontendLinks
{
    /// <summary>Invitation to the players' chat server.</summary>
    public const string DISCORD_URL = "https://discord.gg/hexknockout";

    /// <summary>The game's page in the app store.</summary>
    public const string STORE_URL = "https://play.google.com/store/apps/details?id=com.hexknockout.game";
}
