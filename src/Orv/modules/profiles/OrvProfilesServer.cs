using System.Collections;
using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>
/// A game server's access to players' profiles: fills them from the master and sends their
/// changes back, gathered into one message per <see cref="ProfileUpdatesInterval"/>.
/// </summary>
public class OrvProfilesServer : OrvBaseClient
{
    private static readonly VyLogger Logger = LogManager.GetLogger(nameof(OrvProfilesServer));

    private readonly Dictionary<string, ObservableServerProfile> _profiles = [];
    private readonly HashSet<ObservableServerProfile> _modifiedProfiles = [];
    private IClientSocket _updatesConnection;
    private Coroutine? _sendLoop;

    public OrvProfilesServer(IClientSocket connection)
        : base(connection)
    {
        _updatesConnection = connection;
    }

    /// <summary>Seconds of game time between two sends of the gathered changes.</summary>
    public float ProfileUpdatesInterval { get; set; } = 0.1f;

    /// <inheritdoc cref="FillProfileValues(ObservableServerProfile, SuccessCallback, IClientSocket)"/>
    public void FillProfileValues(ObservableServerProfile profile, SuccessCallback callback) =>
        FillProfileValues(profile, callback, Connection);

    /// <summary>Fills the profile of the player it names and sends its later changes to the master.</summary>
    public void FillProfileValues(ObservableServerProfile profile, SuccessCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            callback(false, "Not connected");
            return;
        }

        connection.SendMessage(OrvOpCodes.ServerProfileRequest, profile.Username, (status, response) =>
        {
            if (!ProfileDecoding.TryFill(profile, status, response, callback, Logger, $"a profile of {profile.Username}"))
                return;

            // Filling is not a change of ours: nothing of it goes back to the master.
            profile.ClearUpdates();
            _profiles[profile.Username] = profile;
            _updatesConnection = connection;
            profile.ModifiedInServer -= OnProfileModified;
            profile.ModifiedInServer += OnProfileModified;
            profile.Disposed -= OnProfileDisposed;
            profile.Disposed += OnProfileDisposed;
            callback(true, null);
        });
    }

    private void OnProfileModified(ObservableServerProfile profile)
    {
        _modifiedProfiles.Add(profile);
        if (_sendLoop is { IsDone: false })
            return;
        _sendLoop = VyUpdateRunner.Instance.StartCoroutine(SendLoop(_updatesConnection));
    }

    private void OnProfileDisposed(ObservableServerProfile profile)
    {
        profile.ModifiedInServer -= OnProfileModified;
        profile.Disposed -= OnProfileDisposed;
        _modifiedProfiles.Remove(profile);

        // A later fill for the same player may have replaced this profile; that one stays.
        if (_profiles.TryGetValue(profile.Username, out var held) && ReferenceEquals(held, profile))
            _profiles.Remove(profile.Username);
    }

    private IEnumerator SendLoop(IClientSocket connection)
    {
        var wait = new WaitForSeconds(ProfileUpdatesInterval);
        while (true)
        {
            yield return wait;
            if (_modifiedProfiles.Count == 0)
                continue;

            connection.SendMessage(OrvOpCodes.UpdateServerProfile, WriteUpdates());
            _modifiedProfiles.Clear();
        }
    }

    private byte[] WriteUpdates()
    {
        var stream = new MemoryStream();
        using (var writer = new EndianBinaryWriter(EndianBitConverter.Big, stream))
        {
            writer.Write(_modifiedProfiles.Count);
            foreach (var profile in _modifiedProfiles)
            {
                var updates = profile.GetUpdates();
                profile.ClearUpdates();
                writer.Write(profile.Username);
                writer.Write(updates.Length);
                writer.Write(updates);
            }
        }

        return stream.ToArray();
    }
}
