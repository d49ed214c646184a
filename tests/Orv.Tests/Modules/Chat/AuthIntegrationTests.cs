/*
 * Pins down how chat names follow the auth module: logging in makes a connection a chat user under
 * its account name, logging out ends that, and an account name beats the same name picked by
 * someone else. NewUser gives a connection a picked chat name without logging it in, while
 * NewGuest logs in and returns the name it was given. Frames are stepped before recorded events
 * are read, since these arrive as messages. The last two tests build their own server on Port + 1
 * to vary how the modules are wired.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Chat;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Tests.Modules.Chat;

public sealed class AuthIntegrationTests : ChatModuleTest
{
    [Fact]
    public void ALoggedInUserIsAChatUserUnderItsAccountNameUntilItLogsOut()
    {
        var alice = Joined(NewUser("Alice"), "Lobby");
        var (guest, name) = NewGuest();
        Joined(guest, "Lobby");

        Assert.Equal(name, ChatUserOf(name).Peer.GetExtension<IUserExtension>()?.Username);
        Assert.Equal(["Alice", name], UsersIn(alice, "Lobby").Order());

        guest.Auth.LogOut();
        Frames(3);

        // ChatUsers is keyed by lower-case names, so without the conversion this check would pass
        // even if the guest were still listed.
        Assert.False(Module.ChatUsers.ContainsKey(name.ToLowerInvariant()));
        Assert.Equal(["Alice"], UsersIn(alice, "Lobby"));
        Assert.Equal([name + " left Lobby"], alice.Left);
        Assert.Equal((false, $"User '{name}' is not online"), Succeeds(callback => alice.Chat.SendPrivateMessage(name, "hi", callback)));
    }

    [Fact]
    public void ANamePickedBeforeLoggingInGivesWayToTheAccountName()
    {
        var alice = Joined(NewUser("Alice"), "Lobby");
        var early = Joined(NewUser("Early"), "Lobby");

        // A Tuple is a reference type, so null can mean that no answer has come yet, even though
        // the error inside is null on success.
        Tuple<AccountInfoPacket?, string?>? outcome = null;
        early.Auth.LogInAsGuest((account, error) => outcome = Tuple.Create(account, error));
        var name = Await(() => outcome).Item1!.Username;
        Frames(2);

        // The account name replaces "early" rather than joining it, and the next lines show that
        // the channel joined under the old name is left, not carried over.
        Assert.Equal(["alice", name.ToLowerInvariant()], Module.ChatUsers.Keys.Order());
        Assert.Equal(["Alice"], UsersIn(alice, "Lobby"));
        Assert.Equal(["Early left Lobby"], alice.Left);
        // Picking the name again shows that the log-in released it.
        NewUser("Early");
    }

    [Fact]
    public void TheOwnersLogInWinsOverAConnectionThatPickedItsName()
    {
        // Guest-0 is the name the first guest log-in receives, so this picks it ahead of its
        // owner.
        var squatter = Joined(NewUser("Guest-0"), "Lobby");

        var (guest, name) = NewGuest();
        Joined(guest, "Lobby");
        Frames(2);

        Assert.Equal(["Guest-0"], UsersIn(guest, "Lobby"));
        Assert.Equal(name, Assert.Single(Module.ChatUsers.Values).Peer.GetExtension<IUserExtension>()?.Username);
        // The connection that lost the name has no chat identity left, so it is refused just like
        // one that never picked a name.
        Assert.Equal((false, "Chat cannot identify you"), Succeeds(callback => squatter.Chat.JoinChannel("Other", callback)));
        // A message to oneself tests the routing: it must reach the logged-in guest once and the
        // earlier holder not at all.
        Assert.Equal((true, null), Succeeds(callback => guest.Chat.SendPrivateMessage(name, "to myself", callback)));
        Frames(2);
        Assert.Single(guest.Received);
        Assert.Empty(squatter.Received);
    }

    [Fact]
    public void ARenameToANameInUseIsRefusedAndItsHolderKeepsItsPrivateMessages()
    {
        var alice = NewUser("Alice");
        var bob = NewUser("Bob");

        // ALICE differs from the name in use only by case, which is enough for a clash. Bob must
        // stay registered as he was, and a message to "alice" must still reach Alice.
        var renamed = Module.ChangeUsername(ChatUserOf("Bob").Peer, "ALICE", joinSameChannels: true);
        Succeeds(callback => bob.Chat.SendPrivateMessage("alice", "hi", callback));
        Frames(2);

        Assert.False(renamed);
        Assert.Equal(["alice", "bob"], Module.ChatUsers.Keys.Order());
        Assert.Equal(["Bob@alice: hi"], alice.Heard);
        Assert.Empty(bob.Received);
    }

    [Fact]
    public void AUserWhoLoggedInUnderANameSomeonePickedKeepsItWhenThePickerLeaves()
    {
        var squatter = NewUser("Guest-0");
        var (guest, name) = NewGuest();
        Assert.Equal("Guest-0", name);

        // The picker's clean-up runs after the name has passed to the guest, so it must not remove
        // the "guest-0" entry on the strength of the name alone.
        squatter.Socket.Disconnect();
        Frames(3);

        Assert.Equal(name, ChatUserOf(name).Peer.GetExtension<IUserExtension>()?.Username);
        Assert.Equal((true, null), Succeeds(callback => NewUser("Other").Chat.SendPrivateMessage(name, "hi", callback)));
        Frames(2);
        Assert.Single(guest.Received);
    }

    [Fact]
    public void WithoutUseOfTheAuthModuleALoggedInUserIsNoChatUser()
    {
        // With the module search off, only the modules added by hand take part, and UseAuthModule
        // is cleared before InitializeModules runs.
        var server = MakeHost<ServerBehaviour>(host => host.LookForModules = false);
        var auth = new GameObject("Auth").AddComponent<AuthModule>();
        var chat = new GameObject("Chat").AddComponent<ChatModule>();
        chat.UseAuthModule = false;
        server.AddModule(auth);
        server.AddModule(chat);
        server.StartServer(Port + 1);
        server.InitializeModules();

        var user = new ChatUser(Connect(Port + 1));
        Tuple<AccountInfoPacket?, string?>? outcome = null;
        user.Auth.LogInAsGuest((account, error) => outcome = Tuple.Create(account, error));
        Await(() => outcome);

        Assert.Empty(chat.ChatUsers);
        Assert.Equal((false, "Chat cannot identify you"), Succeeds(callback => user.Chat.JoinChannel("Lobby", callback)));
    }

    [Fact]
    public void AChatModuleThatShouldUseAMissingAuthModuleSaysSoAndStillServesPickedNames()
    {
        var server = MakeHost<ServerBehaviour>(host => host.LookForModules = false);
        server.StartServer(Port + 1);
        // The missing auth module is reported once, while the chat module initializes; picking a
        // name needs no account and goes on working.
        server.AddModuleAndInitialize(new GameObject("Chat").AddComponent<ChatModule>());

        var error = Assert.Single(Log.Errors);
        Assert.Equal((LogLevel.Error, "Chat module was set to use Auth module, but Auth module was not found"), (error.Level, error.Text));
        Log.Clear();
        var user = new ChatUser(Connect(Port + 1));
        Assert.Equal((true, null), Succeeds(callback => user.Chat.PickUsername("Alice", callback)));
    }
}
