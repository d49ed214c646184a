using System.Net;
using System.Net.Sockets;
using HexKnockout.Engine;
using HexKnockout.Framework;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Server;

namespace HexKnockout.Game.Online;

/// <summary>
/// Lets a client play online on a machine with no server set up. When the master the process's
/// connection dials is this machine and nothing answers on its port, it starts the all-in-one
/// server in the background and says so on the loading indicator until the connection is up;
/// the connection's own retries then reach it. A remote master is left alone. When two clients
/// start servers at once, one master gets the port and the other server quits; both clients
/// connect to the one that runs.
/// </summary>
public sealed class LocalServerStarter : Behaviour
{
    public const string STARTING_TEXT = "Starting a local server...";

    /// <summary>How long the probe waits for an answer before it takes the silence for no server.</summary>
    public const int PROBE_TIMEOUT_MS = 1000;

    /// <summary>Seconds after the start in which a server this client started may still be coming up.</summary>
    public const float WARM_UP_SECONDS = 60f;

    /// <summary>Seconds the loading line waits for a started server before it gives up.</summary>
    public const float START_TIMEOUT_SECONDS = 60f;

    private static readonly VyLogger _logger = Orv.Create.Logger(nameof(LocalServerStarter), LogLevel.Info);

    private Task<bool>? _probe;
    private float _since;
    private int _launchedId;
    private bool _begun;
    private float _startedAt;
    private EventsChannel.Promise? _loading;

    /// <summary>Starts the server for a master port and gives its process id; replaced by tests.</summary>
    public Func<int, int> Launch { get; set; } = port =>
    {
        using var process = LocalServerLauncher.Start(port);
        return process.Id;
    };

    /// <summary>The process id of the local server that has the port, if one has; replaced by tests.</summary>
    public Func<int?> RunningServerId { get; set; } = LocalServerLauncher.ReadRunningServerId;

    /// <summary>Whether something answers on the port; replaced by tests.</summary>
    public Func<int, Task<bool>> Probe { get; set; } = AnswersOnLoopback;

    /// <summary>What the client should show while it waits; null while there is nothing to say.</summary>
    public string? Status { get; private set; }

    /// <summary>True once this client has started a local server.</summary>
    public bool Started { get; private set; }

    /// <summary>
    /// True for a while after this client started a server: its master answers a few seconds
    /// before its spawner has registered, and a game asked for in between is refused.
    /// </summary>
    public bool MayBeWarmingUp => Started && _since < WARM_UP_SECONDS;

    /// <summary>
    /// True while this client's server lost the port race to another client's, which has a game
    /// on the way: it waits for that game to be listed instead of having one of its own spawned,
    /// so that clients started together play together.
    /// </summary>
    public bool PrefersJoining => MayBeWarmingUp && RunningServerId() != _launchedId;

    /// <summary>Look at once when the object starts; off where the client goes online later, by <see cref="GoOnline"/>.</summary>
    public bool AutoStart { get; set; } = true;

    /// <summary>True once it has looked and, if it started a server, the connection is up (or it gave up starting one).</summary>
    public bool IsSettled => _begun && _probe == null && Status == null;

    /// <summary>The client goes online now: look for a master on this machine and start one if none answers.</summary>
    public void GoOnline()
    {
        if (_begun)
            return;
        _begun = true;
        var connection = ConnectionToMaster.Instance;
        if (connection == null || Orv.Connection.IsConnected)
            return;
        if (!LocalMaster.IsThisMachine(connection.ServerIp))
        {
            _logger.Info($"The master server is at {connection.ServerIp}; no local server is started");
            return;
        }

        _probe = Probe(connection.ServerPort);
    }

    protected override void Start()
    {
        if (AutoStart)
            GoOnline();
    }

    protected override void Update()
    {
        _since += Time.UnscaledDeltaTime;
        if (_probe is { IsCompleted: true } probe)
        {
            _probe = null;
            var answered = probe.IsCompletedSuccessfully && probe.Result;
            if (!answered && !Orv.Connection.IsConnected && ConnectionToMaster.Instance is { } connection)
                StartServer(connection.ServerPort);
        }

        if (Status == null)
            return;
        if (Orv.Connection.IsConnected)
        {
            _logger.Info("Connected to the local server");
            StopWaiting();
        }
        else if (_since - _startedAt > START_TIMEOUT_SECONDS)
        {
            _logger.Error($"The local server did not answer within {START_TIMEOUT_SECONDS:0} s; see {Path.Combine(LocalServerLauncher.Folder, LocalServerLauncher.LOG_FILE)}");
            StopWaiting();
        }
    }

    protected override void OnDestroy() => StopWaiting();

    private void StopWaiting()
    {
        Status = null;
        _loading?.Finish(null);
        _loading = null;
    }

    private void StartServer(int port)
    {
        _logger.Info($"Nothing answers on port {port} of this machine; starting a local server (its log: {Path.Combine(LocalServerLauncher.Folder, LocalServerLauncher.LOG_FILE)})");
        try
        {
            _launchedId = Launch(port);
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            _logger.Error("Could not start a local server: " + ex.Message);
            return;
        }

        Started = true;
        _startedAt = _since;
        Status = STARTING_TEXT;
        _loading = Orv.Events.FireWithPromise(Orv.EventNames.ShowLoading, STARTING_TEXT);
    }

    private static async Task<bool> AnswersOnLoopback(int port)
    {
        using var client = new TcpClient(AddressFamily.InterNetwork);
        using var timeout = new CancellationTokenSource(PROBE_TIMEOUT_MS);
        try
        {
            await client.ConnectAsync(IPAddress.Loopback, port, timeout.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception ex) when (ex is SocketException or OperationCanceledException)
        {
            return false;
        }
    }
}
