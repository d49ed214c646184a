/*
 * Runs the profiles module with no profile storage registered, which the base class arranges
 * through withStorage. Log-ins must still give working profiles in memory, and the gap is reported
 * in the log instead of failing the player.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Modules.Profiles;

namespace HexKnockout.Framework.Tests.Modules.Profiles;

public sealed class ProfilesWithoutStorageTests : ProfilesTest
{
    public ProfilesWithoutStorageTests()
        : base(withStorage: false)
    {
    }

    [Fact]
    public void TheMissingStorageIsLoggedAtStart()
    {
        Assert.Contains(Log.Errors, line => line.Text == "Profiles database implementation was not found");
    }

    [Fact]
    public void GuestsAndRegisteredUsersGetProfilesInMemoryAndTheAbsenceIsLoggedOnce()
    {
        // The error from the server's start is dropped here, so the single one expected below
        // comes from the three log-ins together.
        Log.Clear();
        var guest = LogInAsGuest();
        var ann = LogInAs("Ann");
        LogInAs("Bob");
        var annProfile = DemoClientProfile();

        var outcome = Succeeds(callback => Orv.Client.Profiles.GetProfileValues(annProfile, callback, ann));
        Module.Profiles["Ann"].GetProperty<ObservableInt>(DemoPlayerProfiles.CoinsKey)!.Add(1);
        Seconds(2);

        Assert.Equal((true, null), outcome);
        Assert.Equal(11, Coins(annProfile));
        Assert.True(guest.IsConnected);
        var error = Assert.Single(Log.Errors);
        Assert.StartsWith("Profiles database implementation was not found", error.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The base constructor has already made the first module, so the newcomer must go, either
    /// alone or with its game object.
    /// </summary>
    [Fact]
    public void OnlyTheFirstProfilesModuleOfAProcessStays()
    {
        var second = new GameObject("Second").AddComponent<ProfilesModule>();

        Assert.True(second.IsDestroyed || second.GameObject.IsDestroyed);
        Assert.False(Module.IsDestroyed);
    }
}
