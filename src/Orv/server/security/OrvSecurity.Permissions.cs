using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

public sealed partial class OrvSecurity
{
    /// <summary>Reported when the request could not be sent: there is no answer to take a text from.</summary>
    public const string NotConnectedError = "Not connected to server";

    private const string UnknownError = "Unknown error";

    public void RequestPermissionLevel(string key, PermissionLevelCallback callback) =>
        RequestPermissionLevel(key, callback, Connection);

    /// <summary>Asks the master for the level <paramref name="key"/> grants; the level is kept in <see cref="CurrentPermissionLevel"/>.</summary>
    public void RequestPermissionLevel(string key, PermissionLevelCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        connection.SendMessage(OrvOpCodes.RequestPermissionLevel, key, (status, response) =>
        {
            if (status != ResponseStatus.Success)
            {
                callback(null, response == null ? NotConnectedError : response.AsString(UnknownError));
                return;
            }

            if (response == null || response.AsBytes().Length < sizeof(int))
            {
                callback(null, UnknownError);
                return;
            }

            CurrentPermissionLevel = response.AsInt();
            PermissionsLevelChanged?.Invoke();
            callback(CurrentPermissionLevel, null);
        });
    }
}
