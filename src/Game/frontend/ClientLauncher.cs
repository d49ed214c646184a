/*
 * Parses the client's options, registers the scenes and then either opens a window or simulates
 * the match without one, returning the process exit code. Either benchmark count above zero first
 * moves settings and analytics to a temporary folder and fixes the seed, before any scene is
 * loaded. Windowed runs hand their first scene and input layers to the desktop host, while the
 * headless run drives the engine loop itself.
 */
using System.Diagnostics;
using System.Globalization;
using HexKnockout.Engine;
using HexKnockout.Engine.Desktop;
using HexKnockout.Engine.Desktop.Input;
using HexKnockout.Engine.Desktop.Ui;
using HexKnockout.Engine.Physics;
using HexKnockout.Engine.Settings;
using HexKnockout.Framework.Server;
using HexKnockout.Game.Scenes;
using HexKnockout.Game.SinglePlayer;
using EngineInput = HexKnockout.Engine.Input.Input;

namespace HexKnockout.Game.Frontend;

/// <summary>
/// Starts the game client: registers the client's scenes and opens the window on the first one,
/// or runs one of the benchmark modes.
/// </summary>
public static class ClientLauncher
{
    public const int Success = 0;
    public const int Usage = 64;
    public const int TourFailed = 1;

    /// <summary>The seed of the benchmark matches, so two headless runs of the same steps play the same match.</summary>
    public const int BENCH_SEED = 20240607;

    public static int Run(OrvArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var (options, error) = ClientOptions.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return Usage;
        }

        // With both counts given the headless run wins, as the final return tests its step count
        // first.
        var benchmark = options.BenchFrames > 0 || options.HeadlessBenchSteps > 0;
        if (benchmark)
        {
            IsolateProgress();
            ReproduciblePairOrder.Fix(BENCH_SEED);
        }

        // Outside a benchmark the seed is null, and only the single-player scene receives it.
        RegisterScenes(benchmark ? BENCH_SEED : null);
        // Must come after registration, which is what makes scene numbers known; an unknown one
        // ends with the usage code before a window opens.
        if (options.Scene is { } scene && !SceneManager.IsRegistered(scene))
        {
            Console.Error.WriteLine($"Launch option {ClientOptions.SceneOption}: the client has no scene {scene}.");
            return Usage;
        }

        return options.HeadlessBenchSteps > 0 ? RunHeadless(options.HeadlessBenchSteps) : RunWindow(options);
    }

    /// <summary>The client's scenes: start-up, main menu, the single-player match and the online ones.</summary>
    public static void RegisterScenes(int? seed = null)
    {
        StartUpScene.Register();
        MainMenuScene.Register();
        SinglePlayerScene.Register(seed);
        OnlineScenes.Register(withGraphics: true);
    }

    private static int RunWindow(ClientOptions options)
    {
        var script = options.BenchFrames > 0 ? new ScriptedInput() : null;
        // Vertical sync is on only without bench frames, so the display's refresh rate does not
        // cap the measured frames.
        var host = new DesktopHostOptions
        {
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotAfterSeconds = options.ScreenshotAfterSeconds,
            QuitAfterScreenshot = true,
            BenchFrames = options.BenchFrames,
            VSync = options.BenchFrames <= 0,
        };
        var tour = options.Tour ? new MenuTour(Console.WriteLine) : null;
        IDesktopLayer[] layers = (script, tour) switch
        {
            (not null, _) => [new DesktopInputLayer(), new ScriptedInputLayer(script), new MyraUiLayer()],
            (_, not null) => [new DesktopInputLayer(), new MenuTourLayer(tour), new MyraUiLayer()],
            _ => [new DesktopInputLayer(), new MyraUiLayer()],
        };
        // The benchmark plays the match straight away; a player starts at the loading screen.
        var first = options.BenchFrames > 0 ? SinglePlayerScene.INDEX : options.Scene ?? StartUpScene.INDEX;
        // The scene load is passed as a callback, so it runs when the host calls it, not while the
        // arguments are built.
        var code = DesktopHost.Run(host, () => SceneManager.LoadScene(first), layers);
        // A tour that did not succeed returns 1 whatever the host's code was; without a tour the
        // pattern does not match and the host's code is returned.
        return tour is { Succeeded: false } ? TourFailed : code;
    }

    private static int RunHeadless(int steps)
    {
        Application.IsBatchMode = true;
        SceneManager.LoadScene(SinglePlayerScene.INDEX);
        // A zero-length step before the stopwatch starts keeps the work of the scene's first step
        // out of the measured time.
        EngineLoop.Step(0f);
        var script = new ScriptedInput();
        var step = Time.FixedDeltaTime;
        var timer = new FrameTimer();
        var clock = Stopwatch.StartNew();
        // This tick marks the start of the first step, so 100 steps give 101 ticks around 100
        // intervals.
        timer.Tick();
        for (var i = 0; i < steps; i++)
        {
            // Input goes in before the step so that the same step can read it.
            script.Apply(EngineInput.State);
            EngineLoop.Step(step);
            timer.Tick();
        }

        clock.Stop();
        Console.WriteLine($"Step times: {timer.Summary()}");
        if (GameObject.FindWithTag("ScriptHolder")?.GetComponent<SP_GameController>() is { } controller)
            Console.WriteLine($"Match state after {steps} fixed steps: {SP_MatchFingerprint.Of(controller)}");
        var seconds = clock.Elapsed.TotalSeconds;
        // The floor of 1e-9 keeps the divisor above zero; 6000 steps in 2 seconds print 3000 steps
        // per second.
        Console.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "Headless simulation: {0} fixed steps in {1:0.000} s, {2:0} fixed steps per second",
            steps,
            seconds,
            steps / Math.Max(seconds, 1e-9)));
        return Success;
    }

    /// <summary>A scripted benchmark player must not earn coins in the real player's settings.</summary>
    internal static void IsolateProgress()
    {
        // The process id keeps benchmarks running at the same time in separate folders: process
        // 4242 uses hexknockout-bench-4242.
        var folder = Path.Combine(Path.GetTempPath(), "hexknockout-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        StoredSettings.UseDirectory(folder);
        GameAnalytics.UseFile(Path.Combine(folder, GameAnalytics.FILE_NAME));
    }
}
