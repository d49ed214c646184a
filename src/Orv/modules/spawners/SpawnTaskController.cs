using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>A started process's handle on the spawn task it registered against.</summary>
public class SpawnTaskController
{
    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(SpawnTaskController));

    private readonly IClientSocket _connection;

    public SpawnTaskController(int spawnId, Dictionary<string, string> properties, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(properties);
        ArgumentNullException.ThrowIfNull(connection);
        SpawnId = spawnId;
        Properties = properties;
        _connection = connection;
    }

    public int SpawnId { get; }

    /// <summary>What the requester put into the spawn request.</summary>
    public Dictionary<string, string> Properties { get; }

    public void FinalizeTask() => FinalizeTask(new Dictionary<string, string>(), () => { });

    public void FinalizeTask(Dictionary<string, string> finalizationData) => FinalizeTask(finalizationData, () => { });

    /// <summary>Finalizes the task over the connection it was registered on; <paramref name="callback"/> runs whatever the result.</summary>
    public void FinalizeTask(Dictionary<string, string> finalizationData, Action callback)
    {
        ArgumentNullException.ThrowIfNull(finalizationData);
        ArgumentNullException.ThrowIfNull(callback);
        Orv.Server.Spawners.FinalizeSpawnedProcess(SpawnId, finalizationData, (_, error) =>
        {
            if (error != null)
                _logger.Error("Error while completing the spawn task: " + error);
            callback();
        }, _connection);
    }
}
