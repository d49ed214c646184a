using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Tests.Modules.Chat;

public sealed class ChannelTests : ChatModuleTest
{
    [Fact]
    public void JoinedUsersAreListedAndTheOtherMembersAreToldOfEachJoinAndLeave()
    {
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
    public void ListingTheMembersOfAnUnusedNameMakesAnEmptyChannelThatOutlivesItsMembers()
    {
        var alice = NewUser("Alice");

        Assert.Empty(UsersIn(alice, "Quiet"));
        Joined(alice, "quiet");
        Succeeds(callback => alice.Chat.LeaveChannel("Quiet", callback));

        Assert.Equal("Quiet", Assert.Single(Module.Channels.Values).Name);
        Assert.Empty(UsersIn(alice, "Quiet"));
    }

    [Fact]
    public void ADisconnectedUserLeavesEveryChannelOnceAndItsNameIsFree()
    {
        var alice = Joined(NewUser("Alice"), "Lobby", "Trade");
        var bob = Joined(NewUser("Bob"), "Lobby", "Trade");

        bob.Socket.Disconnect();
        Frames(3);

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

        var answer = Send(stranger, opCode, "Lobby".ToBytes());

        Assert.Equal((ResponseStatus.Unauthorized, "Chat cannot identify you"), answer);
        Assert.Empty(Module.Channels);
    }
}
