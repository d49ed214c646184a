/*
 * Checks what the master does with the content of a chat message: its length, text that resembles
 * commands or markup, an unknown type and a broken packet. Alice and Bob share Lobby as their
 * default channel, so one send from Alice should show up in Bob's received list. Raw sends are
 * used where the response status matters, since the client callback gives just a flag and a text.
 */
using HexKnockout.Framework.Modules.Chat;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Tests.Modules.Chat;

public sealed class MessageContentTests : ChatModuleTest
{
    private readonly ChatUser _alice;
    private readonly ChatUser _bob;

    /// <summary>
    /// xUnit builds a new instance for each case, so a changed length limit does not carry over to
    /// the next one.
    /// </summary>
    public MessageContentTests()
    {
        _alice = Joined(NewUser("Alice"), "Lobby");
        _bob = Joined(NewUser("Bob"), "Lobby");
    }

    /// <summary>
    /// Rows hold limit, length and whether the text is delivered. The limit is inclusive: 10 of 10
    /// passes, 11 of 10 does not. Empty text is accepted too.
    /// </summary>
    public static TheoryData<int, int, bool> Lengths => new()
    {
        { 500, 0, true },
        { 500, 500, true },
        { 500, 501, false },
        { 10, 10, true },
        { 10, 11, false },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void AMessageAboveTheLengthLimitIsRefusedInsteadOfSent(int limit, int length, bool delivered)
    {
        Module.MaxMessageLength = limit;
        var text = new string('x', length);

        var channel = Succeeds(callback => _alice.Chat.SendToDefaultChannel(text, callback));
        var whisper = Succeeds(callback => _alice.Chat.SendPrivateMessage("Bob", text, callback));
        Frames(2);

        var refusal = (false, $"Message is too long: at most {limit} characters");
        Assert.Equal(delivered ? (true, null) : refusal, channel);
        Assert.Equal(delivered ? (true, null) : refusal, whisper);
        // Two messages stand for the channel message plus the whisper; a refused text must reach
        // Bob by neither path.
        Assert.Equal(delivered ? 2 : 0, _bob.Received.Count);
    }

    [Theory]
    [InlineData("/join Admins")]
    [InlineData("<color=#FF0000FF>/leave Lobby</color>")]
    [InlineData("{0} {1} %s \u0000 \u202e")]
    public void TextThatLooksLikeACommandOrMarkupIsDeliveredAsItIsAndDoesNothing(string text)
    {
        Succeeds(callback => _alice.Chat.SendToDefaultChannel(text, callback));
        Frames(2);

        Assert.Equal(text, Assert.Single(_bob.Received).Message);
        Assert.Equal(["Lobby"], MyChannels(_alice));
        // Channel keys are lower-case, and a "/join Admins" that had been obeyed would have added
        // a second one.
        Assert.Equal(["lobby"], Module.Channels.Keys);
    }

    [Fact]
    public void AMessageOfNoKnownTypeIsNotHandled()
    {
        var packet = new ChatMessagePacket { Type = (ChatMessageType)7, Receiver = "Lobby", Message = "?" };

        var answer = Send(_alice.Socket, OrvOpCodes.ChatMessage, packet.ToBytes());

        Assert.Equal((ResponseStatus.NotHandled, "Invalid message"), answer);
        // A packet whose type was left unset is refused the same way.
        Assert.Equal((false, "Invalid message"), Succeeds(callback => _alice.Chat.SendMessage(new ChatMessagePacket(), callback)));
    }

    [Fact]
    public void ATruncatedPacketGetsAnErrorAnswerAndTheConnectionStays()
    {
        // Dropping the last three bytes makes the packet end before its content does.
        var whole = new ChatMessagePacket { Type = ChatMessageType.ChannelMessage, Message = "cut short" }.ToBytes();

        var answer = Send(_alice.Socket, OrvOpCodes.ChatMessage, whole[..^3]);
        Log.Clear();

        Assert.Equal((ResponseStatus.Error, "Internal Server Error"), answer);
        Assert.True(_alice.Socket.IsConnected);
        Assert.Equal((true, null), Succeeds(callback => _alice.Chat.SendToDefaultChannel("still here", callback)));
    }
}
