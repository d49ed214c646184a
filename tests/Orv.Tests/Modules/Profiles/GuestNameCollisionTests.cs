/*
 * Checks that an account and a guest whose names differ at most in letter case stay separate. One
 * test logs the account in just after the guest leaves, the other while the account already holds
 * the name.
 */
using HexKnockout.Framework.Modules.Profiles;

namespace HexKnockout.Framework.Tests.Modules.Profiles;

/// <summary>An account stored before guest names were refused at registration, which has a guest's name.</summary>
public sealed class GuestNameCollisionTests : ProfilesTest
{
    [Fact]
    public void TheAccountDoesNotTakeOverTheProfileOfTheGuestWhoJustLeft()
    {
        var guest = LogInAsGuest();
        var guestProfile = Module.Profiles["Guest-0"];
        guestProfile.GetProperty<ObservableInt>(DemoPlayerProfiles.CoinsKey)!.Add(1000);
        guest.Disconnect();
        Seconds(1);

        // Differs from the guest's name only in case, so a lookup that ignores case could find the
        // guest's profile.
        LogInAs("guest-0");
        Seconds(2);

        var accountProfile = Module.Profiles["guest-0"];
        Assert.NotSame(guestProfile, accountProfile);
        // The default 10 coins, not the guest's 1010.
        Assert.Equal(10, accountProfile.GetProperty<ObservableInt>(DemoPlayerProfiles.CoinsKey)!.Value);
        Assert.DoesNotContain(Storage.Saves, saved => saved == "guest-0" || saved == "Guest-0");
    }

    [Fact]
    public void AGuestPassesOverTheNameOfALoggedInAccountWhoKeepsItsEntryWhenTheGuestLeaves()
    {
        LogInAs("Guest-0");
        var account = Auth.GetLoggedInUser("guest-0");

        var guest = LogInAsGuest();
        var guestName = Assert.Single(Auth.LoggedInUsers.Values, user => user.AccountData!.IsGuest).Username;
        guest.Disconnect();
        Seconds(1);

        Assert.Equal("Guest-1", guestName);
        Assert.NotNull(account);
        // The account is found under either spelling, and the guest's departure has not removed
        // its entry.
        Assert.Same(account, Auth.GetLoggedInUser("Guest-0"));
    }
}
