/*
 * Follows channels from the first join to the last leave, along with the cap per user, the notices
 * to other members and the clean-up at disconnect. Channels are keyed by lower-case name but keep
 * the spelling of whoever created them, so the tests mix cases on purpose. Clients act through
 * requests, and the results are checked both in their recorded events and in the module's own
 * tables.
 */
using System.Reflection;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Tests.Modules.Chat;

public sealed class ChannelTests : ChatModuleTest
{
    [Fact]
    public void JoinedUsersAreListedAndTheOtherMembersAreToldOfEachJoinAndLeave()
    {
        // Alice joins first so that she is there to hear of Bob, whose "lobby" is announced to her
        // as "Lobby". Bob gets no notice of his own joining or leaving.
        var alice = Joined(NewUser("Alice"), "Lobby", "Trade");
        var bob = Joined(NewUser("Bob"), "lobby");

        Assert.Equal(["Lobby", "Trade"], MyChannels(alice).Order());
        Assert.Equal(["Lobby"], MyChannels(bob));
        Assert.Equal(["Alice", "Bob"], UsersIn(bob, "LOBBY").Order());

        var (ok, error) = Succeeds(callback => bob.Chat.LeaveChannel("Lobby", callback));
        Frames(2);

        Assert.True(ok, error);
        Assert.Equal(["Bob joined Lobby"], alice.Joined);
        Assert.Equal(["Bob left Lobby"], alice.Left);
        Assert.Empty(bob.Joined);
        Assert.Empty(bob.Left);
        Assert.Equal(["Alice"], UsersIn(alice, "Lobby"));
        Assert.Empty(MyChannels(bob));
    }

    [Fact]
    public void ALetterCaseVariantAddressesTheSameChannelWhoseNameStaysAsFirstCreated()
    {
        var alice = Joined(NewUser("Alice"), "Lobby");

        var again = Succeeds(callback => alice.Chat.JoinChannel("LOBBY", callback));

        // The refusal itself shows that LOBBY was resolved to the channel Alice is already in; a
        // separate channel would have let her join.
        Assert.Equal((false, "Failed to join a channel"), again);
        Assert.Equal("Lobby", Assert.Single(Module.Channels.Values).Name);
        Assert.Equal("lobby", Assert.Single(Module.Channels.Keys));
    }

    [Fact]
    public void LeavingAChannelNobodyEverUsedIsRefused()
    {
        var alice = NewUser("Alice");

        Assert.Equal((false, "This channel does not exist"), Succeeds(callback => alice.Chat.LeaveChannel("Nowhere", callback)));
    }

    [Fact]
    public void ListingTheMembersOfAnUnusedNameMakesNoChannelAndTheLastToLeaveRemovesIt()
    {
        var alice = NewUser("Alice");
        var bob = NewUser("Bob");

        // Listing an unknown name succeeds with no users and must not create the channel as a side
        // effect.
        Assert.Empty(UsersIn(alice, "Quiet"));
        Assert.Empty(Module.Channels);
        Joined(alice, "Quiet");
        Joined(bob, "quiet");
        Succeeds(callback => alice.Chat.LeaveChannel("Quiet", callback));
        Assert.Equal("Quiet", Assert.Single(Module.Channels.Values).Name);
        // Bob is the last member by now, so a disconnect has to empty and remove the channel just
        // as an explicit leave would.
        bob.Socket.Disconnect();
        Frames(3);

        Assert.Empty(Module.Channels);
        Assert.Empty(UsersIn(alice, "Quiet"));
        Assert.Empty(Module.Channels);
    }

    [Fact]
    public void AUserIsInAtMostTheChannelCapAndMayStillAskForOneItIsIn()
    {
        Module.MaxChannelsPerUser = 2;
        var alice = Joined(NewUser("Alice"), "One", "Two");

        var third = Succeeds(callback => alice.Chat.JoinChannel("Three", callback));
        // Setting a default also joins the channel, so the cap of 2 applies to Three; Two is
        // already joined and adds nothing to the count.
        var thirdAsDefault = Succeeds(callback => alice.Chat.SetDefaultChannel("Three", callback));
        var second = Succeeds(callback => alice.Chat.SetDefaultChannel("Two", callback));

        Assert.Equal((false, "You're in too many channels"), third);
        Assert.Equal((false, "You're in too many channels"), thirdAsDefault);
        Assert.Equal((true, null), second);
        // The refused requests must not leave an empty "three" behind.
        Assert.Equal(["one", "two"], Module.Channels.Keys.Order());
    }

    [Fact]
    public void AUserInManyChannelsLeavesThemAllWithOneCleanUpAtDisconnect()
    {
        var alice = NewUser("Alice");
        // The cap is raised before joining, since all 300 channels have to be accepted for the
        // handler count to mean anything.
        Module.MaxChannelsPerUser = 300;
        var names = Enumerable.Range(0, 300).Select(i => "Room" + i).ToArray();
        Joined(alice, names);
        var peer = ChatUserOf("Alice").Peer;

        // One subscription per channel would make every removal from the event copy all the rest.
        var handlers = DisconnectHandlers(peer);
        // The bound is a small constant whatever the number of channels: one handler per channel
        // would give at least 300.
        Assert.True(handlers <= 3, $"{handlers} disconnect handlers");
        alice.Socket.Disconnect();
        Frames(3);

        Assert.Empty(Module.Channels);
        Assert.Empty(Module.ChatUsers);
    }

    [Fact]
    public void ADisconnectedUserLeavesEveryChannelOnceAndItsNameIsFree()
    {
        var alice = Joined(NewUser("Alice"), "Lobby", "Trade");
        var bob = Joined(NewUser("Bob"), "Lobby", "Trade");

        bob.Socket.Disconnect();
        Frames(3);

        // Comparing the whole list also catches a leave that is announced twice.
        Assert.Equal(["Bob left Lobby", "Bob left Trade"], alice.Left.Order());
        Assert.Equal(["Alice"], UsersIn(alice, "Lobby"));
        Assert.Equal(["Alice"], UsersIn(alice, "Trade"));
        Assert.False(Module.ChatUsers.ContainsKey("bob"));
        NewUser("bob");
    }

    [Fact]
    public void MembersAreToldWhenSomeoneLeavesAChannelTheyWereNeverIn()
    {
        var alice = Joined(NewUser("Alice"), "Lobby");
        var bob = NewUser("Bob");

        var (ok, _) = Succeeds(callback => bob.Chat.LeaveChannel("lobby", callback));
        Frames(2);

        Assert.True(ok);
        Assert.Equal(["Bob left Lobby"], alice.Left);
    }

    public static TheoryData<short> IdentifiedRequests => new()
    {
        OrvOpCodes.JoinChannel,
        OrvOpCodes.LeaveChannel,
        OrvOpCodes.SetDefaultChannel,
        OrvOpCodes.GetCurrentChannels,
        OrvOpCodes.GetUsersInChannel,
        OrvOpCodes.ChatMessage,
    };

    [Theory]
    [MemberData(nameof(IdentifiedRequests))]
    public void AConnectionWithoutAChatNameIsNotServed(short opCode)
    {
        var stranger = Connect();

        // One payload does for all the requests, because a connection without a chat name is
        // turned away whatever it asks for.
        var answer = Send(stranger, opCode, "Lobby".ToBytes());

        Assert.Equal((ResponseStatus.Unauthorized, "Chat cannot identify you"), answer);
        Assert.Empty(Module.Channels);
    }

    private static int DisconnectHandlers(IPeer peer)
    {
        // A field-like event keeps its handlers in a private field of the same name. It has to be
        // looked up on BasePeer, since reflection on a derived type does not return private fields
        // of its base; giving the event custom accessors would break this lookup.
        var field = typeof(BasePeer).GetField(nameof(BasePeer.Disconnected), BindingFlags.NonPublic | BindingFlags.Instance)!;
        // The field is null while nobody is subscribed, which counts as zero.
        return (field.GetValue(peer) as Delegate)?.GetInvocationList().Length ?? 0;
    }
}
