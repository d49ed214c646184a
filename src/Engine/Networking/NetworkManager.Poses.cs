/*
 * Moves object poses between owners, server and clients. Outgoing poses gather in each
 * connection's PendingPoses until FlushConnection has WritePoses turn them into one Pose record
 * for the sequenced channel. ReadPosePacket hands incoming records to the server or client
 * receiver; the server passes an owner's accepted pose on to the other connections through Relay.
 * Corrections travel in the reliable batch instead. The receivers read from the manager's shared
 * reader, already limited to the current record.
 */
using System.Numerics;
using HexKnockout.Engine.Networking.Wire;

namespace HexKnockout.Engine.Networking;

public sealed partial class NetworkManager
{
    /// <summary>On the owning client: queues this frame's pose of its own object.</summary>
    internal void QueueOwnPose(PoseEntry pose)
    {
        if (ClientConnection is { IsReady: true, IsConnected: true } connection)
            connection.PendingPoses.Add(pose);
    }

    /// <summary>On the server: queues a pose of an object it moves itself for every client.</summary>
    internal void QueueServerPose(PoseEntry pose)
    {
        foreach (var connection in _ready)
            connection.PendingPoses.Add(pose);
    }

    /// <summary>On the server: tells an owner where its object really is after a refused pose.</summary>
    internal void SendCorrection(NetworkIdentity identity, Vector3 position)
    {
        if (identity.Owner is not { IsReady: true, IsConnected: true } owner)
            return;
        // The scratch writer is shared by the whole manager, so it is cleared first, and
        // AppendRecord copies its bytes into the owner's reliable batch before anything else can
        // reuse it.
        _scratch.Clear();
        _scratch.WriteVarUInt(identity.NetId);
        _scratch.WriteVector3(position);
        AppendRecord(owner, MessageKind.PoseCorrection, _scratch);
    }

    /// <summary>Queues a pose for the next relay; a newer pose of the same object replaces the queued one.</summary>
    private static void Relay(List<PoseEntry> pending, PoseEntry pose)
    {
        // Several owner poses can arrive between two relays. With poses at 60 a second and relays
        // at 20, about three come in per interval and only the last is sent, in the first one's
        // place in the queue.
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].NetId == pose.NetId)
            {
                pending[i] = pose;
                return;
            }
        }

        pending.Add(pose);
    }

    private static void WritePoses(NetworkConnection connection)
    {
        var poses = connection.PendingPoses;
        // Writing nothing for an empty queue leaves the Poses writer empty, so FlushConnection
        // sends no packet.
        if (poses.Count == 0)
            return;
        var writer = connection.Poses;
        var at = writer.BeginRecord(MessageKind.Pose);
        writer.WriteVarUInt((uint)poses.Count);
        foreach (var pose in poses)
            pose.Write(writer);
        writer.EndRecord(at);
        poses.Clear();
    }

    private int ReadPoseCount()
    {
        var count = _reader.ReadVarUInt();
        // Checks the claimed count against the bytes left before any entry is read. If MinSize
        // were 20 and 100 bytes remained, 5 would pass and 6 would throw. The bound also keeps the
        // cast to int from overflowing.
        if (count > _reader.Remaining / PoseEntry.MinSize)
            throw new NetFormatException($"{count} poses in {_reader.Remaining} bytes");
        return (int)count;
    }

    private void ReceivePosesOnServer(NetworkConnection connection)
    {
        var count = ReadPoseCount();
        for (var i = 0; i < count; i++)
        {
            // The entry is read before any check, so each continue below leaves the reader at the
            // start of the next entry.
            var pose = PoseEntry.Read(_reader);
            if (!_serverObjects.TryGetValue(pose.NetId, out var identity) || identity.PoseSync == null)
                continue;
            if (identity.Owner != connection)
            {
                EngineLog.Warning($"Network server: a pose of {identity} from {connection} dropped: the object is not that connection's");
                continue;
            }

            // A pose that PoseSync refuses stops here and reaches no other client.
            if (!identity.PoseSync.ReceiveFromOwner(pose))
                continue;
            foreach (var other in _ready)
            {
                // The sender already has its own pose, and a connection still waiting for
                // ShowObjects has not been sent the object yet.
                if (other != connection && other.SeesObjects)
                    Relay(other.PendingPoses, pose);
            }
        }
    }

    private void ReceivePosesOnClient()
    {
        var count = ReadPoseCount();
        for (var i = 0; i < count; i++)
        {
            var pose = PoseEntry.Read(_reader);
            // The local player is moved on this client, so relayed poses skip it; the server
            // overrides its position through ReceiveCorrection.
            if (_clientObjects.TryGetValue(pose.NetId, out var identity) && !identity.IsLocalPlayer)
                identity.PoseSync?.ReceiveRemote(pose);
        }
    }

    private void ReceiveCorrection()
    {
        var netId = _reader.ReadVarUInt();
        var position = _reader.ReadVector3();
        // NaN or infinity counts as a malformed message: the exception reaches OnReceived, which
        // stops the client before the position touches an object.
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
            throw new NetFormatException("a correction to a position that is not finite");
        if (_clientObjects.TryGetValue(netId, out var identity) && identity.IsLocalPlayer)
            identity.PoseSync?.ApplyCorrection(position);
    }
}
