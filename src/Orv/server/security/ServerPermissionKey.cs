using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

/// <summary>
/// The permission key a spawner or game server presents to the master before it registers a
/// spawner, a spawned process or a room. It comes from the "ServerPermissionKey" section of the
/// deployment's settings; without one, from the key file a master on the same machine made.
/// </summary>
public sealed class ServerPermissionKey
{
    /// <summary>The environment variable that carries the key; a spawner hands its key to its game servers this way.</summary>
    public const string EnvironmentVariable = OrvSettings.EnvironmentPrefix + nameof(ServerPermissionKey) + "__" + nameof(Key);

    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(ServerPermissionKey));

    /// <summary>The configured key; empty for none. A secret: never logged.</summary>
    public string Key = string.Empty;

    /// <summary>Folder of the master's key file; empty for the master's database folder.</summary>
    public string KeyFileFolder = string.Empty;

    /// <summary>The key this process presents, or null when it has none.</summary>
    public static string? Find()
    {
        var settings = new ServerPermissionKey();
        OrvSettings.Apply(settings);
        return settings.Key.Length > 0 ? settings.Key : PermissionKeyFile.TryRead(PermissionKeyFile.Folder(settings.KeyFileFolder));
    }

    /// <summary>
    /// Presents the key over <paramref name="connection"/> ahead of a request that needs a
    /// permission level. The master handles one connection's messages in order, so the request
    /// sent next is judged with the level the key grants; nothing waits for the answer. Without a
    /// key nothing is sent and the request meets the level of a peer without one.
    /// </summary>
    public static void PresentOn(IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        var key = Find();
        if (key == null)
        {
            _logger.Debug("No permission key is configured and no key file was found; registering without one");
            return;
        }

        Orv.Security.RequestPermissionLevel(key, (level, error) =>
        {
            if (level == null)
                _logger.Error("The master did not accept this process's permission key: " + error);
        }, connection);
    }
}
