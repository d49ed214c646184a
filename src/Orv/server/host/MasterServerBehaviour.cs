using System.Collections;
using HexKnockout.Engine;
using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Server;

/// <summary>
/// The master server's host: one per process, started by "-orvStartMaster" (or by calling
/// <see cref="StartServer()"/>), listening on <see cref="Port"/>. Its settings come from the
/// "MasterServerBehaviour" section of the deployment's configuration; "-orvMasterPort" wins over it.
/// </summary>
public class MasterServerBehaviour : ServerBehaviour
{
    private static MasterServerBehaviour? _instance;

    public int Port = 5000;

    public LogLevel LogLevel = LogLevel.Info;

    /// <summary>
    /// When no permission key is configured, make one at start and write it to the key file
    /// beside the databases, so the spawners and game servers of this machine work without set-up.
    /// </summary>
    public bool MakePermissionKeyWhenNoneIsConfigured = true;

    /// <summary>The permission level the made key grants.</summary>
    public int MadePermissionKeyLevel = 1;

    /// <summary>Raised once a master host has started and initialised its modules.</summary>
    public static event Action<MasterServerBehaviour>? MasterStarted;

    public static bool IsMasterRunning { get; private set; }

    /// <summary>The live master host of this process, if any.</summary>
    public static MasterServerBehaviour? Instance => _instance;

    public new VyLogger Logger { get; } = Orv.Create.Logger(nameof(MasterServerBehaviour));

    /// <summary>Starts on <see cref="Port"/>.</summary>
    public void StartServer() => StartServer(Port);

    public override void StartServer(int port)
    {
        if (IsRunning)
            return;

        Logger.Debug("Starting on port: " + port + "...");
        base.StartServer(port);

        // Only once the port is ours: a master that lost it to another one on the machine must not
        // replace the running master's key file with a key nobody will ever be asked for.
        if (Permissions.Count == 0 && MakePermissionKeyWhenNoneIsConfigured)
            MakePermissionKey();
        Logger.Info("Started on port: " + port);

        var failed = GetUninitializedModules();
        if (failed.Count > 0)
            Logger.Warn("Some of the Master Server modules failed to initialize: \n" + TypeNames(failed));
        if (Logger.IsLogging(LogLevel.Debug))
            Logger.Warn("Successfully initialized modules: \n" + TypeNames(GetInitializedModules()));

        OnStarted();
        IsMasterRunning = IsRunning;
        MasterStarted?.Invoke(this);
    }

    public override void StopServer()
    {
        base.StopServer();
        IsMasterRunning = false;
    }

    protected override void Awake()
    {
        base.Awake();
        if (_instance != null && !_instance.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        _instance = this;
        OrvSettings.Apply(this);
        Logger.LogLevel = LogLevel;
        Transform.SetParent(null);
        GameObject.DontDestroyOnLoad(GameObject);
        if (Orv.Args.IsProvided(Orv.Args.Names.MasterPort))
            Port = Orv.Args.MasterPort;
    }

    /// <summary>The start step: with "-orvStartMaster" the server starts one frame later.</summary>
    protected override void Start()
    {
        if (Orv.Args.StartMaster)
            StartCoroutine(StartNextFrame());
    }

    protected virtual void OnStarted()
    {
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_instance != this)
            return;
        _instance = null;
        IsMasterRunning = false;
    }

    private void MakePermissionKey()
    {
        var key = PermissionKeyFile.CreateKey();
        var settings = new ServerPermissionKey();
        OrvSettings.Apply(settings);
        try
        {
            var path = PermissionKeyFile.Write(PermissionKeyFile.Folder(settings.KeyFileFolder), key);
            Permissions.Add(new PermissionEntry { Key = key, PermissionLevel = MadePermissionKeyLevel });
            Logger.Info($"No permission key is configured: made one of level {MadePermissionKeyLevel} in {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Without the file nobody could present the key: better none than one only this process knows.
            Logger.Error("No permission key is configured and the key file could not be written: " + ex.Message);
        }
    }

    private static string TypeNames(List<IServerModule> modules) =>
        string.Join(" \n", modules.Select(module => module.GetType().Name));

    private IEnumerator StartNextFrame()
    {
        yield return null;
        StartServer(Port);
    }
}
