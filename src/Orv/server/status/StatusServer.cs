using System.Diagnostics;
using System.Net;
using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;
using Microsoft.AspNetCore.Builder;

namespace HexKnockout.Framework.Server;

/// <summary>
/// The operator's view of the master: an HTTP server of its own, beside the game's WebSocket port,
/// with "/metrics" in the Prometheus text format and "/" a status page that updates itself. It
/// binds to 127.0.0.1 unless configured otherwise ("StatusServer" section, ORV_StatusServer__…);
/// on any other address it requires <see cref="AccessToken"/> and does not start without one.
/// </summary>
public sealed partial class StatusServer : ServerModuleBehaviour
{
    /// <summary>The address to listen on: an IP address or "localhost".</summary>
    public string Address = "127.0.0.1";

    public int Port = 5080;

    /// <summary>
    /// Callers send it as "Authorization: Bearer …"; required off loopback, optional on it. A
    /// secret: from configuration only, never logged.
    /// </summary>
    public string AccessToken = "";

    /// <summary>Seconds a request waits for the main thread's copy of the master's state before it is answered 503.</summary>
    public float SnapshotTimeout = 5f;

    public LogLevel LogLevel = LogLevel.Info;

    private StatusSnapshots? _snapshots;
    private WebApplication? _app;
    private BTimer? _quitSource;
    private long _frameStarted;

    public VyLogger Logger { get; } = Orv.Create.Logger(nameof(StatusServer));

    /// <summary>The port listened on (the one the system chose when 0 was configured); 0 when not serving.</summary>
    public int BoundPort { get; private set; }

    public bool IsServing => _app != null;

    /// <summary>Starts serving the state of <paramref name="server"/>, once the host brings this module up.</summary>
    public override void Initialize(IServer server)
    {
        if (server is not ServerBehaviour host)
        {
            Logger.Error("The status server is not started: its host is not a server host");
            return;
        }

        Begin(host);
    }

    protected override void Awake()
    {
        base.Awake();
        OrvSettings.Apply(this);
        Logger.LogLevel = LogLevel;
    }

    protected override void OnDestroy() => Stop();

    private void Begin(ServerBehaviour host)
    {
        if (IsServing)
            return;
        var address = StatusAccess.ParseAddress(Address);
        if (address == null)
        {
            Logger.Error($"The status server is not started: StatusServer:Address '{Address}' is not an IP address or localhost");
            return;
        }

        if (!StatusAccess.MayServe(address, AccessToken))
        {
            Logger.Error($"The status server is not started: it would listen on {address}, which is not a loopback address, "
                + "and StatusServer:AccessToken is not set");
            return;
        }

        var snapshots = new StatusSnapshots(() => MasterStatus.Take(host));
        var app = BuildApp(address, snapshots);
        try
        {
            app.StartAsync().GetAwaiter().GetResult();
        }
        catch (IOException e)
        {
            // A status port that cannot be had must not take the master down with it.
            ((IDisposable)app).Dispose();
            Logger.Error($"The status server is not started: it cannot listen on {address}:{Port} ({e.Message})");
            return;
        }

        _snapshots = snapshots;
        _app = app;
        BoundPort = BoundPortOf(app, Port);
        _quitSource = BTimer.Instance;
        _quitSource.ApplicationQuit += Stop;
        EngineLoop.AddFrameHook(OnFrameBegins, FrameStage.BeforeUpdate);
        EngineLoop.AddFrameHook(OnFrameEnds, FrameStage.AfterLateUpdate);
        var access = string.IsNullOrEmpty(AccessToken) ? "open to local callers" : "with an access token";
        Logger.Info($"Status page on http://{FormatHost(address)}:{BoundPort}/ and metrics on /metrics, {access}");
        if (!IPAddress.IsLoopback(address))
            Logger.Warn("The status server speaks plain HTTP: off this machine its access token travels unencrypted, "
                + "so reach it through a TLS proxy or an SSH tunnel");
    }

    private void Stop()
    {
        var app = _app;
        if (app == null)
            return;
        _app = null;
        EngineLoop.RemoveFrameHook(OnFrameBegins);
        EngineLoop.RemoveFrameHook(OnFrameEnds);
        if (_quitSource != null)
            _quitSource.ApplicationQuit -= Stop;
        _quitSource = null;
        _snapshots?.Close();
        _snapshots = null;
        StopApp(app);
        Logger.Info($"Status server stopped on port {BoundPort}");
        BoundPort = 0;
    }

    private void OnFrameBegins(float deltaTime) => _frameStarted = Stopwatch.GetTimestamp();

    private void OnFrameEnds(float deltaTime)
    {
        if (_frameStarted != 0)
            MasterMetrics.FrameTook(Stopwatch.GetElapsedTime(_frameStarted).TotalSeconds);
    }
}
