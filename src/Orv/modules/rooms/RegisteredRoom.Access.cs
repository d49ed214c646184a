using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Rooms;

public partial class RegisteredRoom
{
    private const string UnknownError = "Unknown Error";

    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(RegisteredRoom));

    // Deadlines run on the engine's real-time clock rather than the wall clock, so a stepped
    // loop in tests moves them exactly as it moves the sweep that enforces them.
    private static float Now => Time.RealtimeSinceStartup;

    public void GetAccess(IPeer peer, RoomAccessCallback callback) => GetAccess(peer, new Dictionary<string, string>(), callback);

    /// <summary>
    /// Gets an access for <paramref name="peer"/>: the same unconfirmed one again when it has one,
    /// otherwise a new one from the room's game server. The properties are not consulted.
    /// </summary>
    public void GetAccess(IPeer peer, Dictionary<string, string>? properties, RoomAccessCallback callback)
    {
        ArgumentNullException.ThrowIfNull(peer);
        ArgumentNullException.ThrowIfNull(callback);

        if (_requestsInProgress.ContainsKey(peer.Id))
        {
            callback(null, "You've already requested an access to this room");
            return;
        }

        if (_players.ContainsKey(peer.Id))
        {
            callback(null, "You are already in this room");
            return;
        }

        foreach (var unconfirmed in _unconfirmedAccesses.Values)
        {
            if (!ReferenceEquals(unconfirmed.Peer, peer))
                continue;
            unconfirmed.Timeout = Now + Options.AccessTimeoutPeriod;
            callback(unconfirmed.Access, null);
            return;
        }

        if (Options.MaxPlayers != 0
            && _accessesInUse.Count + _requestsInProgress.Count + _unconfirmedAccesses.Count >= Options.MaxPlayers)
        {
            callback(null, "Room is already full");
            return;
        }

        var username = peer.GetExtension<IUserExtension>()?.Username;
        var check = new RoomAccessProvideCheckPacket
        {
            PeerId = peer.Id,
            RoomId = RoomId,
            Username = string.IsNullOrEmpty(username) ? string.Empty : username,
        };
        _requestsInProgress[peer.Id] = callback;
        _logger.Debug($"Asking the game server of room {RoomId} for an access for peer {peer.Id}");
        var onAnswer = AnswerReader.Read(
            answer => answer.Deserialize(new RoomAccessPacket()),
            access =>
            {
                _unconfirmedAccesses[access.Token] = new RoomAccessData(access, peer, Now + Options.AccessTimeoutPeriod);
                callback(access, null);
            },
            error => callback(null, error),
            UnknownError,
            _logger);
        Peer.SendMessage(OrvOpCodes.ProvideRoomAccessCheck, check, (status, answer) =>
        {
            // Not waiting any more: the room went meanwhile and has answered already.
            if (!_requestsInProgress.Remove(peer.Id))
                return;
            onAnswer(status, answer);
        });
    }

    /// <summary>
    /// Confirms <paramref name="token"/> once: true with the peer it was made for when that peer
    /// is still connected. Deadlines are not compared here; the sweep enforces them.
    /// </summary>
    public bool ValidateAccess(string token, out IPeer? peer)
    {
        ArgumentNullException.ThrowIfNull(token);
        peer = null;
        if (!_unconfirmedAccesses.Remove(token, out var data) || !data.Peer.IsConnected)
            return false;

        peer = data.Peer;

        // A second access of one peer cannot normally arise, since an admitted peer is refused new
        // ones; should it happen, the newer access is the one in use.
        _accessesInUse[peer.Id] = data.Access;
        _players[peer.Id] = peer;
        SafeEvents.Raise(PlayerJoined, peer, "A player-joined handler of room " + RoomId);
        return true;
    }

    /// <summary>Drops every unconfirmed access whose deadline has passed.</summary>
    public void ClearTimedOutAccesses()
    {
        var now = Now;
        List<string>? expired = null;
        foreach (var (token, data) in _unconfirmedAccesses)
        {
            if (data.Timeout < now)
                (expired ??= []).Add(token);
        }

        if (expired == null)
            return;
        foreach (var token in expired)
            _unconfirmedAccesses.Remove(token);
        _logger.Debug($"Room {RoomId} dropped {expired.Count} access(es) that were not presented in time");
    }
}
