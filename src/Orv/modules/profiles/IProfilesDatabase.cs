namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>Where profiles are kept between log-ins. Both operations finish before they return.</summary>
public interface IProfilesDatabase
{
    /// <summary>Fills the profile with its stored values, storing it first when it has none yet.</summary>
    void RestoreProfile(ObservableServerProfile profile, Action doneCallback);

    /// <summary>Stores the profile's current values.</summary>
    void UpdateProfile(ObservableServerProfile profile, Action doneCallback);
}
