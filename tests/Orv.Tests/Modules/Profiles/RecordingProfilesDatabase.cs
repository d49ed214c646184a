/*
 * Stands in for a database so that tests can plant bytes, count calls and inspect results; both
 * operations finish and call back before they return.
 */
using HexKnockout.Framework.Modules.Profiles;

namespace HexKnockout.Framework.Tests.Modules.Profiles;

/// <summary>Profile storage in a map, recording what was asked of it.</summary>
public sealed class RecordingProfilesDatabase : IProfilesDatabase
{
    public Dictionary<string, byte[]> Stored { get; } = [];

    public List<string> Restores { get; } = [];

    public List<string> Saves { get; } = [];

    public void RestoreProfile(ObservableServerProfile profile, Action doneCallback)
    {
        Restores.Add(profile.Username);
        // A name without an entry leaves the profile at its defaults and adds nothing to Stored.
        if (Stored.TryGetValue(profile.Username, out var data))
            profile.FromBytes(data);
        doneCallback();
    }

    public void UpdateProfile(ObservableServerProfile profile, Action doneCallback)
    {
        Saves.Add(profile.Username);
        Stored[profile.Username] = profile.ToBytes();
        doneCallback();
    }
}
