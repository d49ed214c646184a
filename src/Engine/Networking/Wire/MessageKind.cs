namespace HexKnockout.Engine.Networking.Wire;

/// <summary>The kinds of record in a batch; each record is [kind][int32 length][payload].</summary>
internal enum MessageKind : byte
{
    /// <summary>Client → server, first record: the layer's magic and version.</summary>
    Hello = 1,

    /// <summary>Server → client: handshake accepted, with the connection's id.</summary>
    Welcome = 2,

    /// <summary>Server → client: an object with its pose and full state.</summary>
    Spawn = 3,

    /// <summary>Server → client: an object is gone.</summary>
    Despawn = 4,

    /// <summary>Server → client: changed variables of one behaviour, with a dirty mask.</summary>
    Vars = 5,

    /// <summary>Client → server: a command on the sender's own object.</summary>
    Command = 6,

    /// <summary>Server → client: a call on an object.</summary>
    Call = 7,

    /// <summary>Either way: a string of a numeric message type.</summary>
    Text = 8,

    /// <summary>Either way on the sequenced channel: object poses.</summary>
    Pose = 9,

    /// <summary>Server → owner: the pose the server holds, after it refused one.</summary>
    PoseCorrection = 10,
}
