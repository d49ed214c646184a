using System.Collections;
using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.GameServer;

/// <summary>
/// The server machine's start-up: the master server three seconds after the scene starts, then two
/// seconds later a spawner in the same process that launches game servers from
/// <see cref="processPatch"/> with <see cref="machineIP"/> as their public address. Its settings come
/// from the "MasterServerController" section of the deployment's configuration.
/// </summary>
public class MasterServerController : Behaviour
{
    public const float MASTER_DELAY = 3f;
    public const float SPAWNER_DELAY = 2f;

    private static readonly VyLogger _logger = Orv.Create.Logger(nameof(MasterServerController), LogLevel.Info);

    public MasterServerBehaviour? masterServerBehaviour;

    public SpawnerBehaviour? spawnerBehaviour;

    /// <summary>Executable of the game servers; empty means this program.</summary>
    public string processPatch = string.Empty;

    /// <summary>Public address of this machine, handed to the game servers for their rooms.</summary>
    public string machineIP = "127.0.0.1";

    /// <summary>Set when the master could not have its port; the process then quits.</summary>
    public bool FailedToListen { get; private set; }

    protected override void Awake() => OrvSettings.Apply(this);

    protected override void Start() => StartCoroutine(StartServers());

    private IEnumerator StartServers()
    {
        EngineLog.Info("Master Server Çalıştırılıyor!..");
        yield return new WaitForSeconds(MASTER_DELAY);
        var master = masterServerBehaviour!;
        master.GameObject.SetActive(true);
        try
        {
            master.StartServer(master.Port);
        }
        catch (PortInUseException ex)
        {
            _logger.Error($"{ex.Message}; is another master server running?");
            FailedToListen = true;
            Application.Quit();
            yield break;
        }

        EngineLog.Info("Master Server BAŞARIYLA ÇALIŞTIRILDI!");

        EngineLog.Info("Spawner Başlatılıyor!..");
        yield return new WaitForSeconds(SPAWNER_DELAY);
        var spawner = spawnerBehaviour!;
        spawner.GameObject.SetActive(true);
        spawner.DefaultExePath = processPatch;
        spawner.DefaultMachineIp = machineIP;

        // The spawner registers over this process's own master connection, which dials the master
        // only once it listens; registering before it is up would be refused as not connected.
        var connection = spawner.GetConnection();
        if (!connection.IsConnected)
        {
            _logger.Info("Waiting for the connection to the master before starting the spawner");
            yield return new WaitUntil(() => connection.IsConnected);
        }

        spawner.StartSpawner();
        EngineLog.Info("Spawner BAŞARIYLA BAŞLATILDI!");
    }
}
