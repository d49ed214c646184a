using HexKnockout.Engine;
using HexKnockout.Framework;
using HexKnockout.Framework.Net;
using HexKnockout.Game.Online;
using HexKnockout.Game.Scenes;

namespace HexKnockout.Game;

/// <summary>
/// Runs this process as a game server started by a spawner: it builds the online game scene
/// without graphics, whose starter claims the spawn task and listens on the assigned port, whose
/// game room registers and admits players, and whose terminator ends the process when it is not
/// needed any more.
/// </summary>
public static class GameServerRole
{
    public const int Stopped = 0;

    public static int Run()
    {
        // A game server of the local server logs beside it, one file per port in use.
        ConsoleLogFile.RedirectTo("game-server-" + Orv.Args.AssignedPort.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".log");

        // Making the facade sets up logging before anything logs.
        _ = Orv.Advanced;
        _ = BTimer.Instance;
        Application.IsBatchMode = true;
        SceneManager.Register(OnlineGameScene.INDEX, OnlineGameScene.NAME, () => OnlineGameScene.Build(isServer: true, withGraphics: false));

        // The master connection starts in the first frame and the scene is built in the second, so
        // the connection's handshake (and the runtime's first network and crypto work) runs on the
        // thread pool while the field is built, instead of after it.
        OnlineGameScene.AddMasterConnection();
        BTimer.ExecuteOnMainThread(() => SceneManager.LoadScene(OnlineGameScene.INDEX));
        HeadlessLoop.Run();
        return Stopped;
    }
}
