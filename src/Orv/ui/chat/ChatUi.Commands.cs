/*
 * Parses slash commands and turns them into chat client requests. HandleCommand splits the line
 * into words, checks that there are enough of them and passes them to a helper such as Whisper or
 * Join, or straight to the client for a channel message. Usage errors appear at once; the outcome
 * of a request is written as a chat line later, from its callback.
 */
namespace HexKnockout.Framework.Ui;

public partial class ChatUi
{
    /// <summary>Runs a line that starts with "/"; commands it does not know are ignored.</summary>
    protected virtual void HandleCommand(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Dropping empty entries makes repeated spaces harmless: "/w Ann  hi   there" gives "/w",
        // "Ann", "hi", "there". The message is joined again with single spaces, so extra spaces
        // inside it are lost.
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0)
            return;
        // The match is exact and case-sensitive: "/W" reaches no case.
        switch (words[0])
        {
            case "/w":
                // Three words are the minimum: command, receiver and at least one word of message.
                if (words.Length < 3)
                    Error("Invalid whisper command. Example: /w Username message");
                else
                    Whisper(words[1], Rest(words, 2));
                break;
            case "/r":
                // _lastWhisperer is set by OnMessageReceived, so a reply goes to the sender of the
                // latest private message received, not to the last person written to.
                if (_lastWhisperer == null)
                    Error("There's no one to reply to");
                else if (words.Length < 2)
                    Error("Can't send an empty message");
                else
                    Whisper(_lastWhisperer, Rest(words, 1));
                break;
            case "/c":
            case "/ch":
            case "/csay":
                // The word count picks the meaning: "/ch" alone lists the joined channels, "/ch
                // Global" is an error, and "/ch Global hi" sends "hi" to Global.
                if (words.Length == 1)
                    ListChannels();
                else if (words.Length == 2)
                    Error("Invalid channel message command. Example: /ch ChannelName message");
                else
                    Client.Chat.SendChannelMessage(words[1], Rest(words, 2), PrintFailure);
                break;
            case "/join":
                if (words.Length < 2)
                    Error("To join a channel, you need to provide a name: /join ChannelName");
                else
                    Join(words[1]);
                break;
            case "/leave":
                if (words.Length < 2)
                    Error("To leave a channel, you need to provide a name: /leave ChannelName");
                else
                    Leave(words[1]);
                break;
            case "/setLocal":
                if (words.Length < 2)
                    Error("To set a local channel, you need to provide a channel name: /setLocal ChannelName");
                else
                    SetLocal(words[1]);
                break;
        }
    }

    private void Whisper(string receiver, string message) =>
        Client.Chat.SendPrivateMessage(receiver, message, (isSuccessful, error) =>
        {
            // The player's own whisper is shown once the client reports success, so a failed one
            // leaves just the error line.
            if (isSuccessful)
                AddLine(Format("To [{0}]: {1}", receiver, message), PrivateColor);
            else
                Error(error);
        });

    private void Join(string channel) =>
        Client.Chat.JoinChannel(channel, (isSuccessful, error) =>
        {
            if (isSuccessful)
                Info(Format(ChannelJoinedMessage, channel));
            else
                Error(error);
        });

    private void Leave(string channel) =>
        Client.Chat.LeaveChannel(channel, (isSuccessful, error) =>
        {
            if (isSuccessful)
                Info("Channel '" + channel + "'left");
            else
                Error(error);
        });

    private void SetLocal(string channel) =>
        Client.Chat.SetDefaultChannel(channel, (isSuccessful, error) =>
        {
            if (isSuccessful)
                Info("Local channel set to '" + channel + "'");
            else
                Error("Failed to set a local channel: " + error);
        });

    private void ListChannels() =>
        Client.Chat.GetMyChannels((channels, error) =>
        {
            // The error is checked first, so the channel list is read only when the request
            // succeeded.
            if (error != null)
                Error("Channels list request failed");
            else if (channels.Count == 0)
                Info("You didn't join any channels");
            else
                Info("You're in these channels: " + string.Join(", ", channels.Select(channel => "'" + channel + "'")));
        });

    /// <summary>
    /// Joins the words from the given index on; with from = 2, the command and its first argument
    /// are left out.
    /// </summary>
    private static string Rest(string[] words, int from) => string.Join(' ', words.Skip(from));
}
