using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>
/// A client's side of spawn requests: asks the master for a game server, aborts the request and
/// fetches the data the started process finalized its task with. Its settings come from the
/// "OrvSpawnersClient" section of the deployment's configuration.
/// </summary>
public class OrvSpawnersClient : OrvBaseClient
{
    private const string NotConnected = "Not connected";
    private const string UnknownError = "Unknown error";

    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(OrvSpawnersClient));

    private readonly Dictionary<int, SpawnRequestController> _localSpawnRequests = new();

    public OrvSpawnersClient(IClientSocket connection)
        : base(connection)
    {
        OrvSettings.Apply(this);
    }

    /// <summary>
    /// Seconds a request's controller is kept after its task ended, for late status updates and
    /// the finalization data; then it is forgotten so a long session does not pile them up.
    /// </summary>
    public float RequestRetentionSeconds { get; set; } = 600f;

    public void RequestSpawn(Dictionary<string, string> options, string region, ClientSpawnRequestCallback callback) =>
        RequestSpawn(options, region, callback, Connection);

    /// <summary>Asks the master for a game server; the controller follows the request's status.</summary>
    public void RequestSpawn(Dictionary<string, string> options, string region, ClientSpawnRequestCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(region);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            callback(null, NotConnected);
            return;
        }

        var packet = new ClientsSpawnRequestPacket { Region = region, Options = options };
        connection.SendMessage(OrvOpCodes.ClientsSpawnRequest, packet, AnswerReader.Read(
            answer => answer.AsInt(),
            spawnId =>
            {
                var controller = new SpawnRequestController(this, spawnId, connection, options);
                _localSpawnRequests[spawnId] = controller;
                callback(controller, null);
            },
            error => callback(null, error),
            UnknownError,
            _logger));
    }

    /// <summary>Aborts the request; a failure is logged.</summary>
    public void AbortSpawn(int spawnId) => AbortSpawn(spawnId, LogFailedAbort, Connection);

    public void AbortSpawn(int spawnId, SuccessCallback callback) => AbortSpawn(spawnId, callback, Connection);

    public void AbortSpawn(int spawnId, SuccessCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            callback(false, NotConnected);
            return;
        }

        connection.SendMessage(OrvOpCodes.AbortSpawnRequest, spawnId, Orv.Create.SuccessCallback(callback, UnknownError));
    }

    public void GetFinalizationData(int spawnId, FinalizationDataCallback callback) =>
        GetFinalizationData(spawnId, callback, Connection);

    public void GetFinalizationData(int spawnId, FinalizationDataCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            callback(null, NotConnected);
            return;
        }

        connection.SendMessage(OrvOpCodes.GetSpawnFinalizationData, spawnId, AnswerReader.Read(
            answer => new Dictionary<string, string>().FromBytes(answer.AsBytes()),
            data => callback(data, null),
            error => callback(null, error),
            UnknownError,
            _logger));
    }

    /// <summary>The controller of a request this client made, or null.</summary>
    public SpawnRequestController? GetRequestController(int spawnId) => _localSpawnRequests.GetValueOrDefault(spawnId);

    internal static void LogFailedAbort(bool isSuccessful, string? error)
    {
        if (!isSuccessful)
            _logger.Error(error);
    }

    internal void HandleStatusChange(IIncommingMessage message)
    {
        var update = message.Deserialize(new SpawnStatusUpdatePacket());
        GetRequestController(update.SpawnId)?.OnStatusChanged(update.Status);
    }

    /// <summary>Forgets a request once it has been over for <see cref="RequestRetentionSeconds"/>.</summary>
    internal void ForgetLater(SpawnRequestController controller) =>
        BTimer.AfterSeconds(RequestRetentionSeconds, () =>
        {
            if (controller.IsDone && _localSpawnRequests.GetValueOrDefault(controller.SpawnId) == controller)
                _localSpawnRequests.Remove(controller.SpawnId);
        });

}
