/*
 * Lets a process that a spawner started claim its spawn task and later hand over its finalization
 * data. RegisterSpawnedProcess comes first and yields a SpawnTaskController built from the
 * properties in the master's answer; FinalizeSpawnedProcess then sends the data that a client
 * fetches with GetFinalizationData. The shorter overloads use this object's own Connection. Null
 * arguments throw, while a missing connection or a refusal is reported through the callback.
 */
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Spawners;

public partial class OrvSpawnersServer
{
    public void RegisterSpawnedProcess(int spawnId, string spawnCode, RegisterSpawnedProcessCallback callback) =>
        RegisterSpawnedProcess(spawnId, spawnCode, callback, Connection);

    /// <summary>Claims the spawn task with its one-time code; the answer holds the task's properties.</summary>
    public void RegisterSpawnedProcess(int spawnId, string spawnCode, RegisterSpawnedProcessCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(spawnCode);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            // Runs before this method returns, so a caller must have its state ready before
            // calling.
            callback(null, NotConnected);
            return;
        }

        // The key goes first: the room this process registers next needs the level it grants.
        ServerPermissionKey.PresentOn(connection);
        var packet = new RegisterSpawnedProcessPacket { SpawnId = spawnId, SpawnCode = spawnCode };
        // The controller is given this same connection, since the task can be finalized only from
        // the one that registered it.
        connection.SendMessage(OrvOpCodes.RegisterSpawnedProcess, packet, AnswerReader.Read(
            answer => new Dictionary<string, string>().FromBytes(answer.AsBytes()),
            properties => callback(new SpawnTaskController(spawnId, properties, connection), null),
            error => callback(null, error),
            UnknownError,
            _logger));
    }

    /// <summary>
    /// Sends an empty dictionary, because the full overload throws on null.
    /// </summary>
    public void FinalizeSpawnedProcess(int spawnId, CompleteSpawnedProcessCallback callback) =>
        FinalizeSpawnedProcess(spawnId, new Dictionary<string, string>(), callback, Connection);

    public void FinalizeSpawnedProcess(int spawnId, Dictionary<string, string> finalizationData, CompleteSpawnedProcessCallback callback) =>
        FinalizeSpawnedProcess(spawnId, finalizationData, callback, Connection);

    /// <summary>Hands the requester <paramref name="finalizationData"/>; only the connection that registered may.</summary>
    public void FinalizeSpawnedProcess(
        int spawnId, Dictionary<string, string> finalizationData, CompleteSpawnedProcessCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(finalizationData);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            callback(false, NotConnected);
            return;
        }

        var packet = new SpawnFinalizationPacket { SpawnId = spawnId, FinalizationData = finalizationData };
        // The lambda only bridges two delegate types: both take a bool and an error text, but C#
        // does not convert one to the other implicitly.
        connection.SendMessage(OrvOpCodes.CompleteSpawnProcess, packet,
            Orv.Create.SuccessCallback((ok, error) => callback(ok, error), UnknownError));
    }
}
