/*
 * Answers the room requests whose op codes Initialize binds to these handlers. Saving, destroying,
 * validating and player-left requests must come from the peer that registered the room, which
 * GetRoomOfSender checks; access requests come from clients and are checked against the room's
 * password instead. The helpers GetRoomOfSender and RefuseLargeOptions send the refusal
 * themselves, so a handler that gets null or true from them returns without responding again.
 */
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Rooms;

public partial class RoomsModule
{
    public virtual void HandleDestroyRoom(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var room = GetRoomOfSender(message, message.AsInt());
        if (room == null)
            return;
        DestroyRoom(room);
        message.Respond(ResponseStatus.Success);
    }

    public virtual void HandleSaveRoomOptions(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var packet = message.Deserialize(new SaveRoomOptionsPacket());
        var room = GetRoomOfSender(message, packet.RoomId);
        // Ownership is checked before size, so a sender that did not create the room gets only the
        // ownership refusal.
        if (room == null || RefuseLargeOptions(message, packet.Options))
            return;
        ChangeRoomOptions(room, packet.Options);
        message.Respond(ResponseStatus.Success);
    }

    public virtual void HandleGetRoomAccess(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var request = message.Deserialize(new RoomAccessRequestPacket());
        var room = GetRoom(request.RoomId);
        if (room == null)
        {
            message.Respond("Server does not exist", ResponseStatus.Failed);
            return;
        }

        // A room with an empty password skips the comparison and ignores whatever password was
        // sent.
        if (!string.IsNullOrEmpty(room.Options.Password) && room.Options.Password != request.Password)
        {
            message.Respond("Invalid password", ResponseStatus.Unauthorized);
            // Counted after the response, because reaching MaxWrongRoomPasswords closes the
            // connection.
            WrongGuesses.Count(message.Peer, "room passwords", MaxWrongRoomPasswords, Logger);
            return;
        }

        // The access comes from the room's own game server, so the reply is sent from the callback
        // rather than on return from this method.
        room.GetAccess(message.Peer, request.Properties, (access, error) =>
        {
            if (access != null)
                message.Respond(access, ResponseStatus.Success);
            else
                message.Respond(error ?? "Unknown Error", ResponseStatus.Unauthorized);
        });
    }

    private void HandleRegisterRoom(IIncommingMessage message)
    {
        // Checked before the options are read; a peer without a security extension counts as level
        // 0, below the default requirement of 1.
        if (!HasRoomRegistrationPermissions(message.Peer))
        {
            message.Respond("Insufficient permissions", ResponseStatus.Unauthorized);
            return;
        }

        var options = message.Deserialize(new RoomOptions());
        if (RefuseLargeOptions(message, options))
            return;
        // With the limit at 16, a peer holding 15 rooms may register another and one holding 16 is
        // refused. A peer that has registered nothing has no dictionary yet, so the pattern fails
        // and it passes.
        if (MaxRoomsPerPeer > 0 && message.Peer.GetProperty(OrvPropCodes.RegisteredRooms) is Dictionary<int, RegisteredRoom> { Count: var count }
            && count >= MaxRoomsPerPeer)
        {
            Logger.Warn($"Peer {message.Peer.Id} tried to register more than {MaxRoomsPerPeer} rooms");
            message.Respond($"Too many rooms: at most {MaxRoomsPerPeer} per connection", ResponseStatus.Failed);
            return;
        }

        var room = RegisterRoom(message.Peer, options);
        message.Respond(room.RoomId, ResponseStatus.Success);
    }

    private void HandleValidateRoomAccess(IIncommingMessage message)
    {
        var packet = message.Deserialize(new RoomAccessValidatePacket());
        var room = GetRoomOfSender(message, packet.RoomId);
        if (room == null)
            return;

        // A success without a peer is refused as well, so peer is not null below.
        if (!room.ValidateAccess(packet.Token, out var peer) || peer == null)
        {
            message.Respond("Failed to confirm the access", ResponseStatus.Unauthorized);
            return;
        }

        // Username is empty when the token's holder has no user extension.
        message.Respond(new UsernameAndPeerIdPacket
        {
            PeerId = peer.Id,
            Username = peer.GetExtension<IUserExtension>()?.Username ?? string.Empty,
        }, ResponseStatus.Success);
    }

    private void HandlePlayerLeftRoom(IIncommingMessage message)
    {
        var packet = message.Deserialize(new PlayerLeftRoomPacket());
        var room = GetRoomOfSender(message, packet.RoomId);
        if (room == null)
            return;
        // The id in the packet names the player who left; message.Peer is the game server
        // reporting it.
        room.OnPlayerLeft(packet.PeerId);
        message.Respond(ResponseStatus.Success);
    }

    /// <summary>Refuses options whose texts are longer than <see cref="MaxRoomOptionsLength"/>; true when refused.</summary>
    private bool RefuseLargeOptions(IIncommingMessage message, RoomOptions options)
    {
        // At the default of 4096, options of exactly 4096 characters pass and 4097 are refused; a
        // limit of 0 or less accepts them unmeasured.
        if (MaxRoomOptionsLength <= 0 || MeasureOptions(options) <= MaxRoomOptionsLength)
            return false;
        message.Respond($"Room options are too large: at most {MaxRoomOptionsLength} characters", ResponseStatus.Invalid);
        return true;
    }

    /// <summary>The room only its creator may act on; otherwise the request is refused and null returned.</summary>
    private RegisteredRoom? GetRoomOfSender(IIncommingMessage message, int roomId)
    {
        var room = GetRoom(roomId);
        if (room == null)
        {
            message.Respond("Server does not exist", ResponseStatus.Failed);
            return null;
        }

        // Compares the peer object itself, so knowing a room's id does not let another connection
        // act on it.
        if (!ReferenceEquals(room.Peer, message.Peer))
        {
            message.Respond("You're not the creator of the room", ResponseStatus.Unauthorized);
            return null;
        }

        return room;
    }
}
