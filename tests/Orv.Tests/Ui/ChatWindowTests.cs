/*
 * Tests the chat window with two people in it: the guest whose screen is examined, and Bob, a bare
 * chat client on a second connection. The constructor brings both into the 'Global' channel, so
 * each test starts with two information lines already in the list. Tests type through the window's
 * own field and button or let Bob speak, step frames, and then read the newest line and its
 * colour.
 */
using HexKnockout.Engine.Input;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.Settings;
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Modules.Chat;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Ui;
using PlayerInput = HexKnockout.Engine.Input.Input;

namespace HexKnockout.Framework.Tests.Ui;

public sealed class ChatWindowTests : OnlineScreensTest
{
    private readonly OrvChatClient _bob;

    /// <summary>
    /// The order matters: the guest is logged in and in the channel before Bob connects, so the
    /// window hears him arrive. Bob picks his name before he joins, and the join line shows that
    /// name.
    /// </summary>
    public ChatWindowTests()
    {
        LogInAsGuest();
        Ui.ToggleChat();
        Frames();
        _bob = new OrvChatClient(Net.Connect());
        _bob.PickUsername("Bob", (_, _) => { });
        _bob.JoinChannel("Global", (_, _) => { });
        Frames();
    }

    private ChatUi Chat => Ui.ChatWindow!;

    private string Me => Client.Auth.AccountInfo!.Username;

    /// <summary>
    /// The newest line is the last in the list, so a test must read this before anything else is
    /// printed.
    /// </summary>
    private string LastLine => Chat.Lines[^1].Content;

    [Fact]
    public void ALoggedInPlayerJoinsTheAutomaticChannelsAndHearsWhoComes()
    {
        Assert.Equal(["You have joined a channel 'Global'", "Player 'Bob' joined 'Global'"], Chat.Lines.Select(line => line.Content));
        Assert.All(Chat.Lines, line => Assert.Equal(Chat.InfoColor, line.Color));
    }

    /// <summary>
    /// Each row runs on a newly built window, so no row sees another's effects: "/r hi" has nobody
    /// to answer, and 'Trade' is not joined unless the row itself does it. The double space in
    /// "hello  there" comes out as one, and null marks an unknown command, which prints nothing.
    /// </summary>
    public static TheoryData<string, string?> Commands => new()
    {
        { "/w", "[Error]: Invalid whisper command. Example: /w Username message" },
        { "/w Bob", "[Error]: Invalid whisper command. Example: /w Username message" },
        { "/w Bob hello  there", "To [Bob]: hello there" },
        { "/w Nobody hi", "[Error]: User 'Nobody' is not online" },
        { "/r hi", "[Error]: There's no one to reply to" },
        { "/c", "You're in these channels: 'Global'" },
        { "/csay Global", "[Error]: Invalid channel message command. Example: /ch ChannelName message" },
        { "/ch Trade hi", "[Error]: You're not in the 'Trade' channel" },
        { "/join", "[Error]: To join a channel, you need to provide a name: /join ChannelName" },
        { "/join Trade", "You have joined a channel 'Trade'" },
        { "/join G", "[Error]: This channel is forbidden" },
        { "/leave", "[Error]: To leave a channel, you need to provide a name: /leave ChannelName" },
        { "/leave Global", "Channel 'Global'left" },
        { "/leave Nowhere", "[Error]: This channel does not exist" },
        { "/setLocal", "[Error]: To set a local channel, you need to provide a channel name: /setLocal ChannelName" },
        { "/setLocal Trade", "Local channel set to 'Trade'" },
        { "/setLocal G", "[Error]: Failed to set a local channel: This channel is forbidden" },
        { "/dance", null },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void EachCommandPrintsItsOutcome(string command, string? printed)
    {
        var before = Chat.Lines.Count;

        Send(command);

        if (printed == null)
            Assert.Equal(before, Chat.Lines.Count);
        else
            Assert.Equal(printed, LastLine);
        // The field is emptied whatever the outcome, for errors and unknown commands too.
        Assert.Equal(string.Empty, Chat.Input!.Text);
    }

    [Fact]
    public void AWhisperCanBeAnsweredWithReply()
    {
        var heard = new List<ChatMessagePacket>();
        _bob.MessageReceived += heard.Add;
        // Sent before Bob has whispered, so it must go nowhere; the single message he has heard
        // further down confirms that.
        Send("/r hi");
        _bob.SendPrivateMessage(Me, "psst", (_, _) => { });
        Frames();
        Assert.Equal("[Bob] whispers: psst", LastLine);
        Assert.Equal(Chat.PrivateColor, Chat.Lines[^1].Color);

        Send("/r   all good");

        Assert.Equal("To [Bob]: all good", LastLine);
        Assert.Equal("all good", Assert.Single(heard).Message);
        // There is now someone to reply to, so the complaint changes from having nobody to answer
        // to the message being empty.
        Send("/r");
        Assert.Equal("[Error]: Can't send an empty message", LastLine);
        Assert.Equal(Chat.ErrorColor, Chat.Lines[^1].Color);
    }

    /// <summary>
    /// "Game-7" and "GAME-Lounge" show that the game prefix is matched without regard to case. Such
    /// lines leave out the channel name and take the local colour.
    /// </summary>
    [Theory]
    [InlineData("Global", "[<color=#00FF00FF>Global</color>] [Bob]: hi", false)]
    [InlineData("Game-7", "[Bob]: hi", true)]
    [InlineData("GAME-Lounge", "[Bob]: hi", true)]
    public void ChannelLinesNameTheChannelInItsColourUnlessItIsAGameChannel(string channel, string line, bool local)
    {
        Send("/join " + channel);
        _bob.JoinChannel(channel, (_, _) => { });
        Frames();

        _bob.SendChannelMessage(channel, "hi", (_, _) => { });
        Frames();

        Assert.Equal(line, LastLine);
        Assert.Equal(local ? Chat.LocalColor : Chat.NormalColor, Chat.Lines[^1].Color);
    }

    [Fact]
    public void PlainTextGoesToTheDefaultChannelAndComesBackToTheSender()
    {
        Send("hello all");

        Assert.Equal($"[<color=#00FF00FF>Global</color>] [{Me}]: hello all", LastLine);
    }

    [Fact]
    public void EmptyInputIsIgnored()
    {
        var before = Chat.Lines.Count;

        Send(string.Empty);

        Assert.Equal(before, Chat.Lines.Count);
    }

    [Fact]
    public void AFullListReusesItsOldestLine()
    {
        // Two join lines plus five whispers make seven, of which three may stay. The five errors
        // read the same, so one distinct text proves that the join lines went, and three children
        // prove that line objects do not pile up.
        Chat.MaxMessages = 3;
        for (var i = 0; i < 5; i++)
            Send("/w Nobody " + i);

        Assert.Equal(["[Error]: User 'Nobody' is not online"], Chat.Lines.Select(line => line.Content).Distinct());
        Assert.Equal(3, Chat.Messages!.Transform.ChildCount);
    }

    [Fact]
    public void TheVisibilityButtonFlipsTheMessagesAndRemembersTheChoice()
    {
        Find<Button>(Chat, "ToggleButton").Click();
        Assert.False(Chat.IsChatVisible);
        // The fallback passed here is 1, so reading 0 shows that the choice was really stored.
        Assert.Equal(0, StoredSettings.GetInt(Chat.VisibilityPrefKey, 1));

        Chat.OnToggleVisibilityClick();
        Assert.True(Chat.IsChatVisible);
        Assert.Equal(1, StoredSettings.GetInt(Chat.VisibilityPrefKey));
    }

    /// <summary>
    /// One click reaches 250 or 150. Five clicks up stop at 300 and three down stay at 150, so the
    /// height holds at either end instead of wrapping round.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 250f)]
    [InlineData(true, 5, 300f)]
    [InlineData(false, 1, 150f)]
    [InlineData(false, 3, 150f)]
    public void TheSizeButtonsStepThroughTheAvailableHeights(bool larger, int clicks, float height)
    {
        for (var i = 0; i < clicks; i++)
            Find<Button>(Chat, larger ? "BiggerButton" : "SmallerButton").Click();

        Assert.Equal(height, Chat.ChatArea!.SizeDelta.Y);
    }

    [Fact]
    public void TheBackgroundButtonSwitchesBetweenItsColourAndAlmostClear()
    {
        var original = Chat.Background!.Color;

        Chat.OnBackgroundClick();
        Assert.Equal(new Color(0f, 0f, 0f, 0.01f), Chat.Background.Color);
        Chat.OnBackgroundClick();
        Assert.Equal(original, Chat.Background.Color);
    }

    [Fact]
    public void ReturnSendsFromTheFieldAndRefocusesItOnlyAfterAMoment()
    {
        Chat.Input!.Focus();
        Chat.Input.Text = "/c";

        Press(KeyCode.Return);
        Assert.Equal("You're in these channels: 'Global'", LastLine);
        Assert.False(Chat.Input.IsFocused);

        // Comes three frames after the first Return and must be ignored. The next one goes down 21
        // frames after the first (3 + 3 + 15) and gives the field its focus back.
        Press(KeyCode.Return);
        Assert.False(Chat.Input.IsFocused);

        Frames(15);
        Press(KeyCode.Return);
        Assert.True(Chat.Input.IsFocused);
    }

    /// <summary>
    /// Holds the key for one frame so that the screens can see it go down, then releases it and
    /// steps two more, so that a following call counts as a new press.
    /// </summary>
    private void Press(KeyCode key)
    {
        PlayerInput.State.SetKey(key, true);
        Frames(1);
        PlayerInput.State.SetKey(key, false);
        Frames(2);
    }

    /// <summary>
    /// Goes through the real field and button, then steps frames so that the master's answer is
    /// printed before the caller looks.
    /// </summary>
    private void Send(string text)
    {
        Chat.Input!.Text = text;
        Find<Button>(Chat, "SendButton").Click();
        Frames();
    }
}
