namespace HexKnockout.Game.Online;

/// <summary>
/// Where this program keeps what belongs to the user but is no setting: the local server's
/// working folder and its logs. <see cref="VARIABLE"/> moves it, so tests never touch the real one.
/// </summary>
public static class UserDataFolder
{
    public const string VARIABLE = "HEXKNOCKOUT_DATA_DIR";

    public static string Path
    {
        get
        {
            var configured = Environment.GetEnvironmentVariable(VARIABLE);
            return string.IsNullOrEmpty(configured)
                ? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "HexKnockout")
                : System.IO.Path.GetFullPath(configured);
        }
    }
}
