using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>The client's access to its own profile on the master server.</summary>
public class OrvProfilesClient : OrvBaseClient
{
    private static readonly VyLogger Logger = LogManager.GetLogger(nameof(OrvProfilesClient));

    public OrvProfilesClient(IClientSocket connection)
        : base(connection)
    {
    }

    /// <inheritdoc cref="GetProfileValues(ObservableProfile, SuccessCallback, IClientSocket)"/>
    public void GetProfileValues(ObservableProfile profile, SuccessCallback callback) =>
        GetProfileValues(profile, callback, Connection);

    /// <summary>
    /// Fills <paramref name="profile"/> (made with the same properties as the master's factory
    /// makes) and from then on applies every change the master pushes.
    /// </summary>
    public void GetProfileValues(ObservableProfile profile, SuccessCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            callback(false, "Not connected");
            return;
        }

        connection.SendMessage(OrvOpCodes.ClientProfileRequest, profile.PropertyCount, (status, response) =>
        {
            if (!ProfileDecoding.TryFill(profile, status, response, callback, Logger, "a profile"))
                return;

            connection.SetHandler(OrvOpCodes.UpdateClientProfile, message => ApplyUpdates(profile, message));
            callback(true, null);
        });
    }

    private static void ApplyUpdates(ObservableProfile profile, IIncommingMessage message)
    {
        try
        {
            profile.ApplyUpdates(message.AsBytes());
        }
        catch (Exception ex) when (ProfileDecoding.IsDecodingError(ex))
        {
            Logger.Error("Received profile updates that could not be read: " + ex.Message);
        }
    }
}
