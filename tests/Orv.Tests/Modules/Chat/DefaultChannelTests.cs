/*
 * Covers how a chat user's default channel is chosen, changed and used, and who may send to a
 * named channel. Users join in a set order, because the first channel joined becomes the default
 * unless the module's flags say otherwise. Each send is followed by a few frames so that the
 * messages arrive before the recorded lists are checked.
 */
using HexKnockout.Framework.Modules.Chat;

namespace HexKnockout.Framework.Tests.Modules.Chat;

public sealed class DefaultChannelTests : ChatModuleTest
{
    [Fact]
    public void TheFirstJoinedChannelTakesMessagesWithoutAChannelToEveryMemberAndTheSender()
    {
        // Joining Trade second leaves Lobby as Alice's default.
        var alice = Joined(NewUser("Alice"), "Lobby", "Trade");
        // The lower-case name leads to the same channel, which keeps the spelling "Lobby" of its
        // first join.
        var bob = Joined(NewUser("Bob"), "lobby");
        var carol = Joined(NewUser("Carol"), "Trade");

        var sent = Succeeds(callback => alice.Chat.SendToDefaultChannel("hello", callback));
        Frames(2);

        Assert.Equal((true, null), sent);
        // The sender gets her own channel message back, so clients need no local echo.
        Assert.Equal(["Alice@Lobby: hello"], alice.Heard);
        Assert.Equal(["Alice@Lobby: hello"], bob.Heard);
        Assert.Empty(carol.Received);
        Assert.All(bob.Received, packet => Assert.Equal(ChatMessageType.ChannelMessage, packet.Type));
    }

    [Fact]
    public void WithoutADefaultChannelAMessageWithoutAChannelIsRefused()
    {
        // Switched off before the join, since joining is the step that would make Lobby the
        // default.
        Module.SetFirstChannelAsLocal = false;
        var alice = Joined(NewUser("Alice"), "Lobby");

        var sent = Succeeds(callback => alice.Chat.SendToDefaultChannel("hello", callback));

        Assert.Equal((false, "No channel is set to be your local channel"), sent);
        Assert.Empty(alice.Received);
    }

    /// <summary>
    /// Alice starts with Lobby as default and Trade as second channel. Once Lobby is left, Trade is
    /// the one remaining: it becomes the default with the flag on, and with the flag off there is
    /// none.
    /// </summary>
    [Theory]
    [InlineData(true, "Trade")]
    [InlineData(false, null)]
    public void LeavingOneOfTwoChannelsMakesTheOtherTheDefaultWhenSoSet(bool lastAsLocal, string? expected)
    {
        Module.SetLastChannelAsLocal = lastAsLocal;
        var alice = Joined(NewUser("Alice"), "Lobby", "Trade");

        Succeeds(callback => alice.Chat.LeaveChannel("LOBBY", callback));

        Assert.Equal(expected, ChatUserOf("Alice").DefaultChannel?.Name);
    }

    [Fact]
    public void SettingTheDefaultChannelJoinsItWhenNeeded()
    {
        var alice = Joined(NewUser("Alice"), "Lobby");
        var bob = Joined(NewUser("Bob"), "Trade");

        Assert.Equal((true, null), Succeeds(callback => alice.Chat.SetDefaultChannel("trade", callback)));
        // Alice is a member by now, so this call succeeds without a second join; Bob's single
        // "joined" entry below shows it.
        Assert.Equal((true, null), Succeeds(callback => alice.Chat.SetDefaultChannel("Trade", callback)));
        Succeeds(callback => alice.Chat.SendToDefaultChannel("hi", callback));
        Frames(2);

        Assert.Equal(["Lobby", "Trade"], MyChannels(alice).Order());
        Assert.Equal(["Alice joined Trade"], bob.Joined);
        Assert.Equal(["Alice@Trade: hi"], bob.Heard);
    }

    [Fact]
    public void ANamedChannelTakesMessagesOnlyFromItsMembers()
    {
        var alice = Joined(NewUser("Alice"), "Lobby");
        var bob = Joined(NewUser("Bob"), "Trade");

        // Refusals quote the channel as typed ('TRADE'), while delivered messages carry the
        // channel's own spelling ('Trade'). A channel that does not exist gives the same refusal
        // as one the sender has not joined.
        var outsider = Succeeds(callback => alice.Chat.SendChannelMessage("TRADE", "let me in", callback));
        var unknown = Succeeds(callback => alice.Chat.SendChannelMessage("Nowhere", "hello?", callback));
        var member = Succeeds(callback => bob.Chat.SendChannelMessage("trade", "selling hats", callback));
        Frames(2);

        Assert.Equal((false, "You're not in the 'TRADE' channel"), outsider);
        Assert.Equal((false, "You're not in the 'Nowhere' channel"), unknown);
        Assert.Equal((true, null), member);
        Assert.Equal(["Bob@Trade: selling hats"], bob.Heard);
        Assert.Empty(alice.Received);
    }

    [Fact]
    public void TheMasterWritesTheSendersOwnNameIntoEveryMessage()
    {
        var alice = Joined(NewUser("Alice"), "Lobby");
        var bob = Joined(NewUser("Bob"), "Lobby");

        // SendMessage takes a ready-made packet, which lets the test fill in a false sender. Bob's
        // picked name replaces "Admin", and the receiver "lobby" comes out as "Lobby".
        var forged = new ChatMessagePacket { Type = ChatMessageType.ChannelMessage, Receiver = "lobby", Sender = "Admin", Message = "trust me" };
        Succeeds(callback => bob.Chat.SendMessage(forged, callback));
        Frames(2);

        Assert.Equal(["Bob@Lobby: trust me"], alice.Heard);
    }
}
