using HexKnockout.Engine;
using HexKnockout.Engine.Desktop;
using HexKnockout.Engine.Desktop.Input;
using HexKnockout.Engine.Desktop.Ui;
using HexKnockout.Engine.Settings;
using HexKnockout.Framework.Server;
using HexKnockout.Game.Frontend;
using HexKnockout.Game.Scenes;

namespace HexKnockout.Game;

/// <summary>
/// The game client in its window, straight online: it logs in as a guest, joins or has a game
/// spawned and plays it. With "--autoplay" a script plays; with "--bench-frames N" the frames of
/// the match (from the moment the player stands in the game) are timed and printed.
/// </summary>
public static class OnlineClientLauncher
{
    public const string OnlineOption = "--online";

    public static int Run(OrvArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var (client, clientError) = ClientOptions.Parse(args);
        var (match, matchError) = MatchClientOptions.Parse(args);
        if (client == null || match == null)
        {
            Console.Error.WriteLine(clientError ?? matchError);
            return ClientLauncher.Usage;
        }

        var scripted = match.Autoplay || client.BenchFrames > 0;
        if (scripted)
            ClientLauncher.IsolateProgress();
        if (match.Name != null)
            StoredSettings.SetString("Player_Name", match.Name);

        OnlineScenes.Register(withGraphics: true);
        SinglePlayerScene.Register();
        if (client.BenchFrames > 0)
            OnlineFrameBench.Create(client.BenchFrames);

        var host = new DesktopHostOptions
        {
            ScreenshotPath = client.ScreenshotPath,
            ScreenshotAfterSeconds = client.ScreenshotAfterSeconds,
            QuitAfterScreenshot = true,
            VSync = client.BenchFrames <= 0,
        };
        IDesktopLayer[] layers = scripted
            ? [new DesktopInputLayer(), new ScriptedInputLayer(new ScriptedInput()), new MyraUiLayer()]
            : [new DesktopInputLayer(), new MyraUiLayer()];
        return DesktopHost.Run(host, () => SceneManager.LoadScene(OnlineLobbyScene.INDEX), layers);
    }
}
