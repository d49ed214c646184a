using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>A client's handle on one accepted spawn request: its status as the master pushes it, abort and the finalization data.</summary>
public class SpawnRequestController
{
    private readonly OrvSpawnersClient _client;

    internal SpawnRequestController(OrvSpawnersClient client, int spawnId, IClientSocket connection, Dictionary<string, string> spawnOptions)
    {
        _client = client;
        SpawnId = spawnId;
        Connection = connection;
        SpawnOptions = spawnOptions;

        // The master pushes every status change of this connection's requests under one opcode;
        // the client that made the request finds the controller by its spawn id.
        connection.SetHandler(OrvOpCodes.SpawnRequestStatusChange, client.HandleStatusChange);
    }

    public event Action<SpawnStatus>? StatusChanged;

    public int SpawnId { get; }

    public IClientSocket Connection { get; }

    /// <summary>The options the request was made with.</summary>
    public Dictionary<string, string> SpawnOptions { get; }

    public SpawnStatus Status { get; private set; } = SpawnStatus.None;

    internal bool IsDone => Status == SpawnStatus.Finalized || Status < SpawnStatus.None;

    public void Abort() => _client.AbortSpawn(SpawnId, OrvSpawnersClient.LogFailedAbort, Connection);

    public void Abort(SuccessCallback handler) => _client.AbortSpawn(SpawnId, handler, Connection);

    public void GetCompletionData(FinalizationDataCallback handler) => GetFinalizationData(handler);

    public void GetFinalizationData(FinalizationDataCallback handler) => _client.GetFinalizationData(SpawnId, handler, Connection);

    internal void OnStatusChanged(SpawnStatus status)
    {
        Status = status;
        SafeEvents.Raise(StatusChanged, status, "A spawn-request status handler");
        if (IsDone)
            _client.ForgetLater(this);
    }
}
