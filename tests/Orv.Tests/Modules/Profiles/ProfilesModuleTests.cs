/*
 * Follows profiles through the running server: made at log-in, restored from storage, sent to the
 * client, pushed on change, saved after a delay and dropped after the user leaves. Players log in
 * over in-memory sockets, the test changes the server's profile through Module.Profiles, and
 * engine time is then stepped by frames or seconds. Storage records each restore and save, so the
 * tests can check how often it was asked as well as what it holds. Nothing timed happens until a
 * test steps the engine.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Modules.Profiles;
using HexKnockout.Framework.Modules.Profiles.Storage;
using HexKnockout.Framework.Net;
using LiteDB;

namespace HexKnockout.Framework.Tests.Modules.Profiles;

public sealed class ProfilesModuleTests : ProfilesTest
{
    /// <summary>
    /// Two seconds are longer than the wait before a save, so the empty Saves list shows that a
    /// guest's change is skipped and not merely late. The change still reaches the client as 15.
    /// </summary>
    [Fact]
    public void AGuestGetsTheFactorysProfileWhichIsNeitherReadFromNorWrittenToStorage()
    {
        var client = LogInAsGuest();
        var profile = DemoClientProfile();

        var outcome = Succeeds(callback => Orv.Client.Profiles.GetProfileValues(profile, callback, client));

        Assert.Equal((true, null), outcome);
        Assert.Equal((10, "Carrot"), (Coins(profile), Weapon(profile)));
        Module.Profiles["Guest-0"].GetProperty<ObservableInt>(DemoPlayerProfiles.CoinsKey)!.Add(5);
        Seconds(2);
        Assert.Empty(Storage.Restores);
        Assert.Empty(Storage.Saves);
        Assert.Equal(15, Coins(profile));
    }

    [Fact]
    public void ARegisteredUserGetsTheStoredProfile()
    {
        // The stored bytes are made by the module's own factory, so they match the shape the
        // server builds at log-in. The peer only fills the factory's argument.
        var stored = Module.CreateProfile("Ann", InMemoryPeer.CreatePair().Server);
        stored.GetProperty<ObservableInt>(DemoPlayerProfiles.CoinsKey)!.Set(50);
        Storage.Stored["Ann"] = stored.ToBytes();

        var client = LogInAs("Ann");
        var profile = DemoClientProfile();
        Succeeds(callback => Orv.Client.Profiles.GetProfileValues(profile, callback, client));

        Assert.Equal(["Ann"], Storage.Restores);
        Assert.Equal(50, Coins(profile));
        Assert.True(ServerPeerOf(client).HasExtension<ProfileExtension>());
    }

    [Fact]
    public void AClientThatIsNotLoggedInHasNoProfile()
    {
        var client = Connect();

        var outcome = Succeeds(callback => Orv.Client.Profiles.GetProfileValues(DemoClientProfile(), callback, client));

        Assert.Equal((false, "Profile not found"), outcome);
    }

    /// <summary>
    /// No frame is stepped, so the callback must run inside GetProfileValues itself.
    /// </summary>
    [Fact]
    public void AskingWithoutAConnectionFailsAtOnce()
    {
        string? error = null;

        Orv.Client.Profiles.GetProfileValues(DemoClientProfile(), (_, e) => error = e, new InMemoryClientSocket());

        Assert.Equal("Not connected", error);
    }

    /// <summary>
    /// The client has only the coins, and the server has two properties. The request succeeds
    /// either way; the flag decides only whether the mismatch is logged.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void AClientProfileOfAnotherShapeStillArrivesAndTheMismatchIsLoggedUnlessIgnored(bool ignore, int errors)
    {
        Module.IgnoreProfileMissmatchError = ignore;
        var client = LogInAsGuest();
        var coinsOnly = new ObservableProfile { new ObservableInt(DemoPlayerProfiles.CoinsKey) };

        var outcome = Succeeds(callback => Orv.Client.Profiles.GetProfileValues(coinsOnly, callback, client));

        Assert.Equal((true, null), outcome);
        Assert.Equal(10, Coins(coinsOnly));
        Assert.Equal(errors, Log.Errors.Count(line => line.Text ==
            "Client requested a profile with 1 properties, but server constructed a profile with 2. Make sure that you've changed the profile factory on the ProfilesModule"));
    }

    [Fact]
    public void ChangesInOneFrameReachTheClientAsOneMessageOnTheNextFrame()
    {
        var client = LogInAsGuest();
        var profile = DemoClientProfile();
        Succeeds(callback => Orv.Client.Profiles.GetProfileValues(profile, callback, client));
        var pushes = 0;
        // Counting starts after the first fill has arrived, so only pushes caused by the changes
        // below are included.
        client.Peer.MessageReceived += message => pushes += message.OpCode == OrvOpCodes.UpdateClientProfile ? 1 : 0;
        var server = Module.Profiles["Guest-0"];

        server.GetProperty<ObservableInt>(DemoPlayerProfiles.CoinsKey)!.Add(1);
        server.GetProperty<ObservableString>(DemoPlayerProfiles.WeaponKey)!.Set("Axe");
        Frames(3);

        Assert.Equal(1, pushes);
        Assert.Equal((11, "Axe"), (Coins(profile), Weapon(profile)));
        Assert.False(server.HasDirtyProperties);
    }

    /// <summary>
    /// The first change starts the wait and the second, half a second later, neither restarts it
    /// nor adds a save: by 1.1 seconds there is one save, holding 10 + 1 + 1 = 12. A restarted wait
    /// would not have ended yet. The third change comes after that save and so starts a new one.
    /// </summary>
    [Fact]
    public void AChangeWhileASaveIsPendingRidesAlongWithIt()
    {
        LogInAs("Ann");
        var coins = Module.Profiles["Ann"].GetProperty<ObservableInt>(DemoPlayerProfiles.CoinsKey)!;

        coins.Add(1);
        Seconds(0.5f);
        coins.Add(1);
        Seconds(0.6f);

        Assert.Equal(["Ann"], Storage.Saves);
        Assert.Equal(12, StoredCoins("Ann"));
        Assert.Empty(Module.Profiles["Ann"].UnsavedProperties);

        coins.Add(1);
        Seconds(1.1f);
        Assert.Equal(["Ann", "Ann"], Storage.Saves);
    }

    /// <summary>
    /// The user is back 10 seconds after leaving, and 15 more take the clock past the 20 seconds or
    /// so at which the profile would have been dropped. The return must cancel that unload, and the
    /// name ann must find the profile kept under Ann.
    /// </summary>
    [Fact]
    public void AUserWhoComesBackBeforeTheUnloadGetsTheSameProfileAndTheStoredCopyIsNotReadAgain()
    {
        var first = LogInAs("Ann");
        var profile = Module.Profiles["Ann"];
        first.Disconnect();
        Seconds(10);

        LogInAs("ann");
        Seconds(15);

        Assert.Same(profile, Module.Profiles["Ann"]);
        Assert.Equal(["Ann"], Storage.Restores);
    }

    [Fact]
    public void AProfileIsDroppedAfterItsUserLeftAndAWaitingSaveIsWrittenFirst()
    {
        // The ordinary save is pushed out to 60 seconds, so a save seen after about 20 can only
        // come from the unload. The last 60 seconds then show that the delayed save does not run a
        // second time.
        Module.SaveProfileInterval = 60;
        var client = LogInAs("Ann");
        Module.Profiles["Ann"].GetProperty<ObservableInt>(DemoPlayerProfiles.CoinsKey)!.Set(99);
        client.Disconnect();

        Seconds(19.5f);
        Assert.True(Module.Profiles.ContainsKey("Ann"));
        Seconds(1);

        Assert.False(Module.Profiles.ContainsKey("Ann"));
        Assert.Equal(["Ann"], Storage.Saves);
        Assert.Equal(99, StoredCoins("Ann"));
        Seconds(60);
        Assert.Single(Storage.Saves);
    }

    /// <summary>
    /// The save interval is not waited out here; the destruction itself has to write the 7 coins.
    /// </summary>
    [Fact]
    public void AWaitingSaveIsWrittenWhenTheModuleGoes()
    {
        LogInAs("Ann");
        Module.Profiles["Ann"].GetProperty<ObservableInt>(DemoPlayerProfiles.CoinsKey)!.Set(7);

        GameObject.Destroy(Module.GameObject);
        Frames(1);

        Assert.Equal(7, StoredCoins("Ann"));
    }

    [Fact]
    public void ADamagedStoredProfileIsLoggedAndThePlayerStartsAfresh()
    {
        using var database = new LiteDatabase(new MemoryStream());
        Module.Database = new ProfilesDatabaseQuill(database);
        var damaged = Module.CreateProfile("Ann", InMemoryPeer.CreatePair().Server);
        // The stored copy holds 3 coins, so reading 10 later shows that the player got the
        // factory's defaults and nothing from the damaged record.
        damaged.GetProperty<ObservableInt>(DemoPlayerProfiles.CoinsKey)!.Set(3);
        database.GetCollection<ProfileDataQuill>(ProfilesDatabaseQuill.ProfilesCollection)
            .Insert(new ProfileDataQuill { Username = "Ann", Data = damaged.ToBytes()[..^3] });

        var client = LogInAs("Ann");
        var profile = DemoClientProfile();
        var outcome = Succeeds(callback => Orv.Client.Profiles.GetProfileValues(profile, callback, client));

        Assert.Equal((true, null), outcome);
        Assert.Equal(10, Coins(profile));
        Assert.Single(Log.Errors, line => line.Text.StartsWith("Profile of Ann could not be restored", StringComparison.Ordinal));
    }

    /// <summary>
    /// Decodes the last saved bytes through a new factory profile. The user must have a stored
    /// entry, or the dictionary lookup throws.
    /// </summary>
    private int StoredCoins(string username)
    {
        var profile = Module.CreateProfile(username, InMemoryPeer.CreatePair().Server);
        profile.FromBytes(Storage.Stored[username]);
        return Coins(profile);
    }
}
