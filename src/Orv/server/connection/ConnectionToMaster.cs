using System.Collections;
using HexKnockout.Engine;
using HexKnockout.Engine.Settings;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

/// <summary>
/// Connects the process's master connection when the scene starts: it picks the address (scene
/// value, then launch options, then the stored "ServerIP"), retries with a doubling interval up to
/// <see cref="MaxTimeToConnect"/> until the first success, and closes the connection on quit.
/// One per process; set the fields before the object is activated, as the scene editor would.
/// </summary>
public class ConnectionToMaster : Behaviour
{
    /// <summary>The stored setting the start-up scene writes with the fastest master address.</summary>
    public const string ServerIpSetting = "ServerIP";

    private static readonly WaitForSeconds _startDelay = new(0.2f);
    private static ConnectionToMaster? _instance;

    private IClientSocket? _subscribed;

    public LogLevel LogLevel = LogLevel.Info;

    /// <summary>Take address and port from "-orvMasterIp" and "-orvMasterPort" when they are given.</summary>
    public bool ReadMasterServerAddressFromCmd = true;

    public string ServerIp = "127.0.0.1";

    public int ServerPort = 5000;

    public bool ConnectOnStart;

    /// <summary>Seconds before the first retry, and the interval after every connect or disconnect.</summary>
    public float MinTimeToConnect = 0.5f;

    /// <summary>Ceiling of the retry interval, in seconds.</summary>
    public float MaxTimeToConnect = 4f;

    /// <summary>The current retry interval, in seconds.</summary>
    public float TimeToConnect = 0.5f;

    public VyLogger Logger { get; } = Orv.Create.Logger(nameof(ConnectionToMaster));

    /// <summary>The process's live connection component, if any.</summary>
    public static ConnectionToMaster? Instance => _instance is { IsDestroyed: false } instance ? instance : null;

    /// <summary>The connection this component manages; the facade's master connection by default.</summary>
    public virtual IClientSocket? GetConnection() => Orv.Connection;

    protected override void Awake()
    {
        if (_instance != null && !_instance.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        _instance = this;
        Logger.LogLevel = LogLevel;
        Transform.SetParent(null);
        GameObject.DontDestroyOnLoad(GameObject);
        Application.Quitting += OnApplicationQuit;

        if (ReadMasterServerAddressFromCmd)
        {
            var args = Orv.Args;
            if (args.IsProvided(args.Names.MasterIp) && args.MasterIp != null)
                ServerIp = args.MasterIp;
            if (args.IsProvided(args.Names.MasterPort))
                ServerPort = args.MasterPort;
        }

        // The address the start-up scene measured as fastest wins over the launch option.
        var stored = StoredSettings.GetString(ServerIpSetting);
        if (!string.IsNullOrEmpty(stored))
            ServerIp = stored;
    }

    protected override void Start()
    {
        if (ConnectOnStart)
            StartCoroutine(StartConnection());
    }

    protected override void OnDestroy()
    {
        if (_instance != this)
            return;
        _instance = null;
        Application.Quitting -= OnApplicationQuit;
        if (_subscribed != null)
        {
            _subscribed.Connected -= Connected;
            _subscribed.Disconnected -= Disconnected;
            _subscribed = null;
        }
    }

    protected virtual void Connected()
    {
        TimeToConnect = MinTimeToConnect;
        Logger.Info("Connected to: " + ServerIp + ":" + ServerPort);
    }

    protected virtual void Disconnected() => TimeToConnect = MinTimeToConnect;

    private IEnumerator StartConnection()
    {
        // A game server its spawner launched has nothing to wait for: the master is up, and the
        // spawn task and its requester wait on this process.
        var launched = Orv.Args.IsProvided(Orv.Args.Names.SpawnCode);
        if (!launched)
            yield return _startDelay;

        var connection = GetConnection();
        if (connection == null)
        {
            Logger.Error("There is no master connection to connect");
            yield break;
        }

        if (launched && connection is ClientSocketWs webSocket)
            webSocket.SendDelay = 0;

        connection.Connected += Connected;
        connection.Disconnected += Disconnected;
        _subscribed = connection;

        while (!connection.IsConnected)
        {
            Logger.Debug((connection.IsConnecting ? "Retrying to connect to server at: " : "Connecting to server at: ")
                + ServerIp + ":" + ServerPort);
            connection.Connect(ServerIp, ServerPort);
            yield return new WaitForSeconds(TimeToConnect);
            if (!connection.IsConnected)
                TimeToConnect = Math.Min(2 * TimeToConnect, MaxTimeToConnect);
            yield return null;
        }
    }

    private void OnApplicationQuit() => GetConnection()?.Disconnect();
}
