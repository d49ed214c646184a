using System.Globalization;
using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Rooms;

/// <summary>
/// A game server's handle on one room it registered: answers the master's provide-access checks
/// with access tokens, validates the tokens players present, saves changed options and reports
/// players who left.
/// </summary>
public class RoomController
{
    private static readonly VyLogger _logger = Orv.Create.Logger(nameof(RoomController), LogLevel.Warn);

    private RoomAccessProvider? _accessProvider;

    /// <summary>Keeps the values and answers the master's provide-access checks arriving on <paramref name="connection"/>.</summary>
    public RoomController(int roomId, IClientSocket connection, RoomOptions options)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(options);
        RoomId = roomId;
        Connection = connection;
        Options = options;

        // One handler serves every room of the process: it finds the room's own controller by id.
        connection.SetHandler(OrvOpCodes.ProvideRoomAccessCheck, HandleProvideRoomAccessCheck);
    }

    /// <summary>The master connection the room was registered over.</summary>
    public IClientSocket Connection { get; }

    public int RoomId { get; }

    public RoomOptions Options { get; private set; }

    public static VyLogger Logger => _logger;

    public void Destroy() => Destroy((isSuccessful, error) =>
    {
        if (isSuccessful)
            _logger.Debug("Unregistered room successfully: " + RoomId);
        else
            _logger.Error(error);
    });

    public void Destroy(SuccessCallback callback) => Orv.Server.Rooms.DestroyRoom(RoomId, callback, Connection);

    /// <summary>Saves the current options again, for example after changing them in place.</summary>
    public void SaveOptions() => SaveOptions(Options);

    public void SaveOptions(RoomOptions options) => SaveOptions(options, (isSuccessful, error) =>
    {
        if (isSuccessful)
            _logger.Debug("Room " + RoomId + " options changed successfully");
        else
            _logger.Error(error);
    });

    /// <summary>Saves <paramref name="options"/> on the master; on success they become this controller's options.</summary>
    public void SaveOptions(RoomOptions options, SuccessCallback callback)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(callback);
        Orv.Server.Rooms.SaveOptions(RoomId, options, (isSuccessful, error) =>
        {
            if (isSuccessful)
                Options = options;
            callback(isSuccessful, error);
        }, Connection);
    }

    public void MakePublic()
    {
        Options.IsPublic = true;
        SaveOptions(Options);
    }

    /// <summary>Lists the room and calls <paramref name="callback"/> once the save is over, whatever its result.</summary>
    public void MakePublic(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Options.IsPublic = true;
        SaveOptions(Options, (_, _) => callback());
    }

    /// <summary>Replaces the default access provider; null brings the default back.</summary>
    public void SetAccessProvider(RoomAccessProvider? provider) => _accessProvider = provider;

    public void ValidateAccess(string token, RoomAccessValidateCallback callback) =>
        Orv.Server.Rooms.ValidateAccess(RoomId, token, callback, Connection);

    public void PlayerLeft(int peerId) =>
        Orv.Server.Rooms.NotifyPlayerLeft(RoomId, peerId, (isSuccessful, _) =>
        {
            if (!isSuccessful)
                _logger.Error("Failed to notify the master that player " + peerId + " left room " + RoomId);
        }, Connection);

    /// <summary>
    /// Gives at once an access to this room with a fresh GUID token and the scene active now.
    /// The access shares the options' property map rather than copying it.
    /// </summary>
    public void DefaultAccessProvider(UsernameAndPeerIdPacket requester, RoomAccessProviderCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(new RoomAccessPacket
        {
            RoomIp = Options.RoomIp,
            RoomPort = Options.RoomPort,
            Properties = Options.Properties,
            RoomId = RoomId,
            Token = Orv.Helper.CreateRandomString(36),
            SceneName = SceneManager.ActiveScene.Name,
        }, null);
    }

    private static void HandleProvideRoomAccessCheck(IIncommingMessage message)
    {
        var check = message.Deserialize(new RoomAccessProvideCheckPacket());
        var controller = OrvRoomsServer.FindLocalRoom(check.RoomId);
        if (controller == null)
        {
            message.Respond("There's no room controller with room id " + check.RoomId, ResponseStatus.NotHandled);
            return;
        }

        // The room's own default, never that of whichever controller last took the handler:
        // another room's provider would hand out that room's address and id.
        var provider = controller._accessProvider ?? controller.DefaultAccessProvider;
        var requester = new UsernameAndPeerIdPacket { PeerId = check.PeerId, Username = check.Username };
        var timeout = Orv.Server.Rooms.AccessProviderTimeout;
        var done = false;

        BTimer.AfterSeconds(timeout, () =>
        {
            if (done)
                return;
            done = true;
            message.Respond("Timed out", ResponseStatus.Timeout);
            _logger.Error("Access provider took longer than " + timeout.ToString(CultureInfo.InvariantCulture) +
                " seconds to provide access. If it's intended, increase the threshold at Orv.Server.Rooms.AccessProviderTimeout");
        });

        try
        {
            provider(requester, (access, error) =>
            {
                if (done)
                    return;
                done = true;
                if (access == null)
                {
                    message.Respond(error ?? string.Empty, ResponseStatus.Failed);
                    return;
                }

                message.Respond(access, ResponseStatus.Success);
                if (_logger.IsLogging(LogLevel.Trace))
                    _logger.Trace("Room controller gave address to peer " + check.PeerId + ":" + access);
            });
        }
        catch (Exception ex)
        {
            // Caught here rather than at the connection's boundary, which would answer a second
            // time after an access already given, and leave the timer to report a time-out that never was.
            _logger.Error("The access provider of room " + check.RoomId + " failed");
            _logger.Error(ex);
            if (done)
                return;
            done = true;
            message.Respond(ResponseStatus.Error);
        }
    }
}
