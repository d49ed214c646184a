using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Rooms;

/// <summary>
/// The master's record of one game room: who registered it, its options, and the accesses it
/// handed out on their way from requested through unconfirmed to in use.
/// </summary>
public partial class RegisteredRoom
{
    /// <summary>The answer to a request that was waiting when its room went.</summary>
    public const string RoomGoneError = "Server does not exist";

    private readonly Dictionary<int, RoomAccessPacket> _accessesInUse = new();
    // Each waiting request's callback, so a room that goes can still answer every one of them.
    private readonly Dictionary<int, RoomAccessCallback> _requestsInProgress = new();
    private readonly Dictionary<string, RoomAccessData> _unconfirmedAccesses = new();
    private readonly Dictionary<int, IPeer> _players = new();

    public RegisteredRoom(int roomId, IPeer peer, RoomOptions options)
    {
        ArgumentNullException.ThrowIfNull(peer);
        ArgumentNullException.ThrowIfNull(options);
        RoomId = roomId;
        Peer = peer;
        Options = options;

        // Spawned game servers learn whether their room is public only through the spawn
        // properties, so the property wins over the flag when it is present.
        if (options.Properties != null && options.Properties.TryGetValue(OrvDictKeys.IsPublic, out var isPublic))
            Options.IsPublic = bool.TryParse(isPublic, out var parsed) && parsed;
    }

    public event Action<IPeer>? PlayerJoined;

    public event Action<IPeer>? PlayerLeft;

    public event Action<RegisteredRoom>? Destroyed;

    public int RoomId { get; }

    /// <summary>The game server's connection to the master, over which the room was registered.</summary>
    public IPeer Peer { get; }

    public RoomOptions Options { get; private set; }

    /// <summary>The number of accesses in use, that is of players admitted and not yet reported gone.</summary>
    public int OnlineCount => _accessesInUse.Count;

    /// <summary>Replaces the options whole; the public flag is taken as given.</summary>
    public void ChangeOptions(RoomOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
    }

    /// <summary>
    /// The game server reported that the player of <paramref name="peerId"/> left: its access is
    /// no longer in use and the peer may ask for a new one.
    /// </summary>
    public void OnPlayerLeft(int peerId)
    {
        _accessesInUse.Remove(peerId);
        if (_players.Remove(peerId, out var peer))
            SafeEvents.Raise(PlayerLeft, peer, "A player-left handler of room " + RoomId);
    }

    /// <summary>
    /// Raises <see cref="Destroyed"/>, then drops the unconfirmed accesses and every subscriber,
    /// and answers every request still waiting for the game server: that server is gone, and its
    /// answer would never come. Accesses in use are kept: their players are still on the game server.
    /// </summary>
    public void Destroy()
    {
        SafeEvents.Raise(Destroyed, this, "A destroyed handler of room " + RoomId);
        _unconfirmedAccesses.Clear();
        var waiting = _requestsInProgress.Values.ToList();
        _requestsInProgress.Clear();
        foreach (var callback in waiting)
            SafeEvents.Raise(() => callback(null, RoomGoneError), "An access callback of room " + RoomId);
        PlayerJoined = null;
        PlayerLeft = null;
        Destroyed = null;
    }

    /// <summary>One access that was handed to a client and not yet presented to the game server.</summary>
    public sealed class RoomAccessData
    {
        public RoomAccessData(RoomAccessPacket access, IPeer peer, float timeout)
        {
            Access = access;
            Peer = peer;
            Timeout = timeout;
        }

        public RoomAccessPacket Access { get; }

        /// <summary>The client peer the access was made for.</summary>
        public IPeer Peer { get; }

        /// <summary>The moment, on <see cref="Engine.Time.RealtimeSinceStartup"/>, after which the access is discarded.</summary>
        public float Timeout { get; set; }
    }
}
