using System.Collections;
using HexKnockout.Engine;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>The delayed steps: saving, pushing to the client and unloading.</summary>
public partial class ProfilesModule
{
    // One scheduled save and one scheduled push per user at a time; changes arriving meanwhile
    // ride along. A save remembers its profile and routine so it can be run early.
    private readonly Dictionary<string, PendingSave> _debouncedSaves = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _debouncedClientUpdates = new(StringComparer.OrdinalIgnoreCase);

    private void OnProfileModified(ObservableServerProfile profile)
    {
        var username = profile.Username;
        if (!_debouncedSaves.ContainsKey(username) && profile.ShouldBeSavedToDatabase)
        {
            var routine = StartCoroutine(SaveAfterInterval(profile));
            _debouncedSaves[username] = new PendingSave(profile, routine);
        }

        if (_debouncedClientUpdates.Add(username))
            StartCoroutine(PushAfterInterval(profile));
    }

    private IEnumerator SaveAfterInterval(ObservableServerProfile profile)
    {
        yield return new WaitForSecondsRealtime(SaveProfileInterval);
        if (_debouncedSaves.Remove(profile.Username, out var pending) && ReferenceEquals(pending.Profile, profile))
            SaveProfile(profile);
    }

    private void SaveProfile(ObservableServerProfile profile)
    {
        var database = Database ??= Orv.Server.DbAccessors.GetAccessor<IProfilesDatabase>();
        if (database == null)
        {
            Logger.Error($"Profile of {profile.Username} was not saved: there is no profiles database");
            return;
        }

        try
        {
            database.UpdateProfile(profile, () => { });
            profile.UnsavedProperties.Clear();
        }
        catch (StorageException ex)
        {
            // The changes stay unsaved; the next change schedules another attempt.
            Logger.Error($"Profile of {profile.Username} could not be saved: {ex.Message}");
        }
    }

    /// <summary>Saves every profile whose save is still waiting, now.</summary>
    private void SavePendingProfiles()
    {
        var pending = _debouncedSaves.Values.ToArray();
        _debouncedSaves.Clear();
        foreach (var save in pending)
        {
            if (!save.Routine.IsDone)
                StopCoroutine(save.Routine);
            SaveProfile(save.Profile);
        }
    }

    private IEnumerator PushAfterInterval(ObservableServerProfile profile)
    {
        if (ClientUpdateInterval <= 0.01f)
            yield return null;
        else
            yield return new WaitForSecondsRealtime(ClientUpdateInterval);

        _debouncedClientUpdates.Remove(profile.Username);
        var peer = profile.ClientPeer;
        if (peer is not { IsConnected: true })
        {
            profile.ClearUpdates();
            yield break;
        }

        var updates = profile.GetUpdates();
        profile.ClearUpdates();
        peer.SendMessage(MessageHelper.Create(OrvOpCodes.UpdateClientProfile, updates), DeliveryMethod.ReliableSequenced);
    }

    private void ScheduleUnload(string username) => StartCoroutine(UnloadAfterDelay(username));

    private IEnumerator UnloadAfterDelay(string username)
    {
        yield return new WaitForSecondsRealtime(UnloadProfileAfter);
        if (_auth != null && _auth.IsUserLoggedIn(username))
            yield break;
        if (!_profiles.Remove(username, out var profile))
            yield break;
        _guestProfiles.Remove(profile);

        profile.ModifiedInServer -= OnProfileModified;

        // Saved now rather than by its routine: a new log-in reads storage and must find it there.
        if (_debouncedSaves.Remove(username, out var pending))
        {
            StopCoroutine(pending.Routine);
            SaveProfile(pending.Profile);
        }
    }

    private sealed record PendingSave(ObservableServerProfile Profile, Coroutine Routine);
}
