using HexKnockout.Engine;
using HexKnockout.Engine.Settings;
using HexKnockout.Framework;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Game.Frontend;
using HexKnockout.Game.Scenes;

namespace HexKnockout.Game;

/// <summary>
/// Runs the game client without a window: it goes online as a guest, joins or has a game spawned,
/// plays it with scripted input and prints "Match over: winner NAME" for every match it took part
/// in. It exits 0 after the asked number of matches, or 1 with the reason when it cannot get into a
/// game in time or loses its game server. For tests and load runs; players never need it.
/// </summary>
public static class HeadlessClientRole
{
    public const int Finished = 0;
    public const int Failed = 1;
    public const int Usage = 64;

    public static int Run(OrvArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var (options, error) = MatchClientOptions.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return Usage;
        }

        // Making the facade sets up logging before anything logs.
        _ = Orv.Advanced;
        _ = BTimer.Instance;
        Application.IsBatchMode = true;

        // A scripted player earns nothing in a real player's settings, and many can run side by side.
        ClientLauncher.IsolateProgress();
        if (options.Name != null)
            StoredSettings.SetString("Player_Name", options.Name);

        OnlineScenes.Register(withGraphics: false);
        var runner = HeadlessMatchRunner.Create(options);
        SceneManager.LoadScene(OnlineLobbyScene.INDEX);
        HeadlessLoop.Run();
        return runner.ExitCode;
    }
}
