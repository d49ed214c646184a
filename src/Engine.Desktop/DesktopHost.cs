using HexKnockout.Engine.Desktop.Audio;
using HexKnockout.Engine.Desktop.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace HexKnockout.Engine.Desktop;

/// <summary>
/// The game window. Each MonoGame update it lets the layers read input, steps the engine's frame once
/// and lets the layers catch up with it; each draw it draws the layers in order (the 3D scene first,
/// widgets on top). It closes when the engine's application quits.
/// </summary>
public sealed partial class DesktopHost : Game
{
    private readonly DesktopHostOptions options;
    private readonly IDesktopLayer[] layers;
    private readonly GraphicsDeviceManager graphics;
    private readonly FrameTimer benchTimer = new();
    private readonly FrameProfile? profile;
    private readonly string[] beforeNames;
    private readonly string[] afterNames;
    private readonly string[] drawNames;
    private bool screenshotTaken;
    private Action? sceneBuilder;

    public DesktopHost(DesktopHostOptions options, IEnumerable<IDesktopLayer> layers)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(layers);
        this.options = options;
        this.layers = [.. layers];
        profile = options.BenchFrames > 0 ? new FrameProfile() : null;
        beforeNames = [.. this.layers.Select(l => l.GetType().Name + " before")];
        afterNames = [.. this.layers.Select(l => l.GetType().Name + " after")];
        drawNames = [.. this.layers.Select(l => l.GetType().Name + " draw")];
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = options.VSync && options.BenchFrames <= 0,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferMultiSampling = false,
        };
        Window.Title = options.Title;
        Window.AllowUserResizing = options.AllowUserResizing;
        IsMouseVisible = true;
        IsFixedTimeStep = false;
    }

    public IReadOnlyList<IDesktopLayer> Layers => layers;

    /// <summary>True once the screenshot asked for in the options has been written.</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>The layers every game window has: the 3D scene and the sound.</summary>
    public static IDesktopLayer[] CreateStandardLayers() => [new SceneRenderer(), new AudioOutput()];

    /// <summary>
    /// Opens a window with the standard layers plus <paramref name="extraLayers"/> (drawn on top),
    /// runs <paramref name="buildScene"/> once the window exists and returns when the window closes:
    /// 0 normally, 1 when a screenshot was asked for and could not be written.
    /// </summary>
    public static int Run(DesktopHostOptions options, Action? buildScene = null, IEnumerable<IDesktopLayer>? extraLayers = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        using var host = new DesktopHost(options, [.. CreateStandardLayers(), .. extraLayers ?? []]);
        host.sceneBuilder = buildScene;
        Application.UrlOpener ??= BrowserLauncher.Open;
        host.Run();
        return options.ScreenshotPath != null && !host.ScreenshotWritten ? 1 : 0;
    }

    /// <summary>Builds a scene, saves one frame of it to <paramref name="path"/> after <paramref name="afterSeconds"/> and closes.</summary>
    public static int RunScreenshot(string path, float afterSeconds, Action buildScene, IEnumerable<IDesktopLayer>? extraLayers = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(buildScene);
        return Run(new DesktopHostOptions { ScreenshotPath = path, ScreenshotAfterSeconds = afterSeconds, QuitAfterScreenshot = true }, buildScene, extraLayers);
    }

    protected override void Initialize()
    {
        base.Initialize();
        Application.IsBatchMode = false;
        if (Application.TargetFrameRate > 0 && options.BenchFrames <= 0)
        {
            IsFixedTimeStep = true;
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / Application.TargetFrameRate);
        }

        foreach (var layer in layers)
            layer.Initialize(this, GraphicsDevice);
        EngineLog.Info($"Window open: {GraphicsDevice.Adapter.Description}, {GraphicsDevice.PresentationParameters.BackBufferWidth}x{GraphicsDevice.PresentationParameters.BackBufferHeight}");
        sceneBuilder?.Invoke();
    }

    protected override void Update(GameTime gameTime)
    {
        var dt = (float)Math.Min(gameTime.ElapsedGameTime.TotalSeconds, options.MaxFrameSeconds);
        profile?.BeginFrame();
        for (var i = 0; i < layers.Length; i++)
        {
            layers[i].BeforeEngineFrame(gameTime);
            profile?.Mark(beforeNames[i]);
        }

        EngineLoop.Step(dt);
        profile?.Mark("engine step");
        for (var i = 0; i < layers.Length; i++)
        {
            layers[i].AfterEngineFrame(gameTime);
            profile?.Mark(afterNames[i]);
        }
        if (Application.IsQuitting)
            Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (options.ScreenshotPath != null && !screenshotTaken && Time.UnscaledTime >= options.ScreenshotAfterSeconds)
        {
            screenshotTaken = true;
            ScreenshotWritten = TakeScreenshot(options.ScreenshotPath, gameTime);
            if (options.QuitAfterScreenshot)
                Exit();
        }

        DrawLayers(gameTime);
        base.Draw(gameTime);

        if (options.BenchFrames > 0)
        {
            benchTimer.Tick();
            if (benchTimer.Count >= options.BenchFrames)
            {
                Console.WriteLine($"Frame times: {benchTimer.Summary()}");
                if (profile != null)
                    Console.WriteLine($"Frame parts:{Environment.NewLine}{profile.Summary()}");
                Exit();
            }
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (!Application.IsQuitting)
            Application.Quit();
        foreach (var layer in layers.OfType<IDisposable>())
            layer.Dispose();
        base.OnExiting(sender, args);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        profile?.Mark("present");
    }

    private void DrawLayers(GameTime gameTime)
    {
        for (var i = 0; i < layers.Length; i++)
        {
            layers[i].Draw(gameTime);
            profile?.Mark(drawNames[i]);
        }
    }
}
