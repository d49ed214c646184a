/*
 * Follows profile changes from a game server to the master, and from there to storage and the
 * player's client. A game server first fills its own copy of a profile from the master; later
 * changes to that copy are gathered and sent at intervals. The remaining tests send hand-built
 * update messages, to reach cases the normal client code would not produce, such as bad entries,
 * unknown players and missing permission. Demo profiles start with 10 coins, which most expected
 * values build on.
 */
using HexKnockout.Framework.Modules.Profiles;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Profiles;

public sealed class GameServerProfilesTests : ProfilesTest
{
    private const string NoPermission =
        "Master server received an update for a profile, but peer who tried to update it did not have sufficient permissions";

    [Fact]
    public void AGameServerFillsAPlayersProfileAndItsChangesReachMasterStorageAndClient()
    {
        var player = LogInAs("Ann");
        var clientProfile = DemoClientProfile();
        // The client loads its copy before anything changes, so the values it shows at the end
        // must have come through later updates.
        Succeeds(callback => Orv.Client.Profiles.GetProfileValues(clientProfile, callback, player));
        var gameServer = ConnectGameServer();
        var profile = GameServerProfile("Ann");

        // Filling has to come before the change: Add(5) works on the 10 coins loaded here and
        // gives 15.
        var outcome = Succeeds(callback => Orv.Server.Profiles.FillProfileValues(profile, callback, gameServer));
        profile.GetProperty<ObservableInt>(DemoPlayerProfiles.CoinsKey)!.Add(5);
        profile.GetProperty<ObservableString>(DemoPlayerProfiles.WeaponKey)!.Set("Axe");
        // Long enough for the sending interval, the forwarding to the client and the save.
        Seconds(1.5f);

        Assert.Equal((true, null), outcome);
        Assert.Equal((15, "Axe"), (Coins(Module.Profiles["Ann"]), Weapon(Module.Profiles["Ann"])));
        Assert.Equal((15, "Axe"), (Coins(clientProfile), Weapon(clientProfile)));
        // Two changed properties lead to a single save.
        Assert.Equal(["Ann"], Storage.Saves);
    }

    [Fact]
    public void TheGameServerSendsTheChangesOfAnIntervalAsOneMessage()
    {
        LogInAs("Ann");
        LogInAs("Bob");
        var gameServer = ConnectGameServer();
        var received = new List<byte[]>();
        // Listens on the master's side of the connection, so it counts messages that really
        // arrived.
        ServerPeerOf(gameServer).MessageReceived += message =>
        {
            if (message.OpCode == OrvOpCodes.UpdateServerProfile)
                received.Add(message.AsBytes());
        };
        var ann = GameServerProfile("Ann");
        var bob = GameServerProfile("Bob");
        Succeeds(callback => Orv.Server.Profiles.FillProfileValues(ann, callback, gameServer));
        Succeeds(callback => Orv.Server.Profiles.FillProfileValues(bob, callback, gameServer));

        ann.GetProperty<ObservableInt>(DemoPlayerProfiles.CoinsKey)!.Add(1);
        bob.GetProperty<ObservableInt>(DemoPlayerProfiles.CoinsKey)!.Add(2);
        Frames(2);
        // Two frames are less than the sending interval, so the changes must still be waiting.
        Assert.Empty(received);
        Seconds(0.3f);

        var message = Assert.Single(received);
        // The message opens with the number of profiles it holds, here Ann's and Bob's.
        Assert.Equal(2, EndianBitConverter.Big.ToInt32(message, 0));
        Assert.Equal((11, 12), (Coins(Module.Profiles["Ann"]), Coins(Module.Profiles["Bob"])));
        // Sending also clears the dirty mark, so the same change is not sent again at the next
        // interval.
        Assert.False(ann.HasDirtyProperties);
    }

    [Fact]
    public void ADisposedProfileIsNoLongerSent()
    {
        LogInAs("Ann");
        var gameServer = ConnectGameServer();
        var profile = GameServerProfile("Ann");
        Succeeds(callback => Orv.Server.Profiles.FillProfileValues(profile, callback, gameServer));

        profile.Dispose();
        // The property can still be changed after disposal, but the change must stay local.
        profile.GetProperty<ObservableInt>(DemoPlayerProfiles.CoinsKey)!.Add(5);
        Seconds(0.5f);

        Assert.Equal(10, Coins(Module.Profiles["Ann"]));
    }

    [Fact]
    public void APeerWithoutThePermissionLevelCanNeitherReadNorUpdateProfiles()
    {
        LogInAs("Ann");
        var intruder = LogInAsGuest();
        var profile = GameServerProfile("Ann");

        var outcome = Succeeds(callback => Orv.Server.Profiles.FillProfileValues(profile, callback, intruder));
        // Unlike the read, this update is sent without a callback; its refusal shows only in the
        // master's log and in the unchanged coins.
        intruder.SendMessage(OrvOpCodes.UpdateServerProfile, Updates(("Ann", CoinsUpdate(1000))));
        Seconds(1.5f);

        Assert.Equal((false, "Invalid permission level"), outcome);
        Assert.Equal(10, Coins(Module.Profiles["Ann"]));
        Assert.Contains(Log.Errors, line => line.Text == NoPermission);
    }

    [Fact]
    public void AskingForAProfileThatIsNotInMemoryFailsWithoutText()
    {
        var gameServer = ConnectGameServer();
        (ResponseStatus, IIncommingMessage?)? answer = null;

        // Asked directly first, to show that the failed answer has no body. The client call below
        // then supplies its own "Unknown error" text.
        gameServer.SendMessage(OrvOpCodes.ServerProfileRequest, "Nobody", (status, response) => answer = (status, response));
        Frames(3);
        var outcome = Succeeds(callback => Orv.Server.Profiles.FillProfileValues(GameServerProfile("Nobody"), callback, gameServer));

        Assert.Equal(ResponseStatus.Failed, answer?.Item1);
        Assert.False(answer?.Item2?.HasData);
        Assert.Equal((false, "Unknown error"), outcome);
    }

    [Fact]
    public void ABadEntryInAnUpdateIsLoggedAndTheOthersAreApplied()
    {
        LogInAs("Ann");
        LogInAs("Bob");
        var gameServer = ConnectGameServer();

        // Two entries that cannot be applied come before the good one, so Bob's 42 shows that
        // handling went on past both.
        gameServer.SendMessage(OrvOpCodes.UpdateServerProfile, Updates(
            ("Ann", Hex.Bytes("00 00 00 01 03 09 00 00 00 02 00 01")),
            ("Nobody", CoinsUpdate(1)),
            ("Bob", CoinsUpdate(42))));
        Frames(3);

        Assert.Equal((10, 42), (Coins(Module.Profiles["Ann"]), Coins(Module.Profiles["Bob"])));
        Assert.Contains(Log.Errors, line => line.Text == "Error while trying to handle profile updates from master server");
    }

    [Fact]
    public void AnEntryWhoseListenerFailsIsLoggedAndTheNextEntriesAreApplied()
    {
        LogInAs("Ann");
        LogInAs("Bob");
        // The exception is thrown from inside the handling of Ann's entry, not while reading it,
        // and must not stop Bob's.
        Module.Profiles["Ann"].ModifiedInServer += _ => throw new InvalidOperationException("a broken listener");
        var gameServer = ConnectGameServer();

        gameServer.SendMessage(OrvOpCodes.UpdateServerProfile, Updates(("Ann", CoinsUpdate(5)), ("Bob", CoinsUpdate(42))));
        Frames(3);

        Assert.Equal(42, Coins(Module.Profiles["Bob"]));
        Assert.Contains(Log.Errors, line => line.Text == "Error while trying to handle profile updates from master server");
    }

    [Fact]
    public void FillingWithoutAConnectionFailsAtOnce()
    {
        string? error = null;

        // No frames follow, so the error has to be reported before the call returns.
        Orv.Server.Profiles.FillProfileValues(GameServerProfile("Ann"), (_, e) => error = e, new InMemoryClientSocket());

        Assert.Equal("Not connected", error);
    }

    /// <summary>
    /// The copy must declare its properties under the same keys as the master's profile, since
    /// updates are matched by key.
    /// </summary>
    private static ObservableServerProfile GameServerProfile(string username) => new(username)
    {
        new ObservableInt(DemoPlayerProfiles.CoinsKey),
        new ObservableString(DemoPlayerProfiles.WeaponKey),
    };

    /// <summary>
    /// Yields the update bytes for an absolute amount: a player with 10 coins who gets
    /// CoinsUpdate(42) ends at 42, not 52. The name used here does not matter, as the receiver is
    /// named in Updates.
    /// </summary>
    private static byte[] CoinsUpdate(int coins)
    {
        var profile = GameServerProfile("x");
        profile.GetProperty<ObservableInt>(DemoPlayerProfiles.CoinsKey)!.Set(coins);
        return profile.GetUpdates();
    }

    /// <summary>
    /// Builds the body of an update message: the number of entries, then for each one the username,
    /// the byte count and the bytes. The count lets a reader find the next entry even when the
    /// content of one is bad.
    /// </summary>
    private static byte[] Updates(params (string Username, byte[] Bytes)[] entries)
    {
        var stream = new MemoryStream();
        using (var writer = new EndianBinaryWriter(EndianBitConverter.Big, stream))
        {
            writer.Write(entries.Length);
            foreach (var (username, bytes) in entries)
            {
                writer.Write(username);
                writer.Write(bytes.Length);
                writer.Write(bytes);
            }
        }

        // Read after the writer is disposed, so nothing is left unwritten; ToArray also works on a
        // closed MemoryStream.
        return stream.ToArray();
    }
}
