/*
 * Plays one scripted mail conversation on a background task that the constructor starts. The task
 * accepts a single client, greets it and answers each command by its first word until QUIT or the
 * end of the connection. A test points its mail client at Port, calls WaitForConversation and only
 * then reads Commands and Message, because the task may still be filling them before that.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace HexKnockout.Tests.Shared;

/// <summary>
/// Just enough of an SMTP server on loopback, in plain text, for one mail: it records the
/// commands and the message, and can refuse the recipient. Linked into every test project
/// that needs a mail server (there is no shared test library to hold it).
/// </summary>
public sealed class LoopbackSmtpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Task _conversation;

    public LoopbackSmtpServer(bool refuseRecipient = false)
    {
        RefuseRecipient = refuseRecipient;
        // Listening must begin before Port is read, since the chosen number is known only from
        // then on.
        _listener.Start();
        _conversation = Task.Run(ServeOneAsync);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public bool RefuseRecipient { get; }

    public List<string> Commands { get; } = [];

    public string Message { get; private set; } = string.Empty;

    /// <summary>Waits, at most <paramref name="timeout"/>, for the client to finish its conversation.</summary>
    public void WaitForConversation(TimeSpan timeout) =>
        Assert.True(_conversation.Wait(timeout), "the mail client did not finish talking to the SMTP server in time");

    /// <summary>
    /// Ends an accept that is still waiting for a client; a conversation already under way is not
    /// cut off by this.
    /// </summary>
    public void Dispose() => _listener.Stop();

    private async Task ServeOneAsync()
    {
        using var client = await _listener.AcceptTcpClientAsync().ConfigureAwait(false);
        using var stream = client.GetStream();
        using var reader = new StreamReader(stream, Encoding.ASCII);
        // SMTP lines end in CRLF on every platform. Without AutoFlush a reply could stay in the
        // buffer while the client waits for it.
        await using var writer = new StreamWriter(stream, Encoding.ASCII) { NewLine = "\r\n", AutoFlush = true };

        await writer.WriteLineAsync("220 localhost ESMTP test").ConfigureAwait(false);
        while (await reader.ReadLineAsync().ConfigureAwait(false) is { } line)
        {
            lock (Commands)
                Commands.Add(line);
            // "rcpt to:<a>" gives "RCPT". Verbs without a case of their own, such as MAIL, get the
            // general 250.
            var verb = line.Split(' ')[0].ToUpperInvariant();
            switch (verb)
            {
                case "EHLO":
                    // The hyphen after the code announces another line, and the space in the next
                    // reply marks the last one.
                    await writer.WriteLineAsync("250-localhost").ConfigureAwait(false);
                    await writer.WriteLineAsync("250 AUTH PLAIN").ConfigureAwait(false);
                    break;
                case "AUTH":
                    await writer.WriteLineAsync("235 2.7.0 Authentication successful").ConfigureAwait(false);
                    break;
                // When recipients are not refused the guard fails and RCPT falls through to the
                // default acceptance.
                case "RCPT" when RefuseRecipient:
                    await writer.WriteLineAsync("550 5.1.1 No such user").ConfigureAwait(false);
                    break;
                case "DATA":
                    await writer.WriteLineAsync("354 End data with <CR><LF>.<CR><LF>").ConfigureAwait(false);
                    var message = new StringBuilder();
                    // A lone dot ends the mail and is not stored. These lines are read here, so
                    // they do not appear in Commands.
                    while (await reader.ReadLineAsync().ConfigureAwait(false) is { } dataLine && dataLine != ".")
                        message.AppendLine(dataLine);
                    Message = message.ToString();
                    await writer.WriteLineAsync("250 2.0.0 Ok: queued").ConfigureAwait(false);
                    break;
                case "QUIT":
                    await writer.WriteLineAsync("221 2.0.0 Bye").ConfigureAwait(false);
                    // Returning closes the connection and completes the task that
                    // WaitForConversation waits for.
                    return;
                default:
                    await writer.WriteLineAsync("250 2.0.0 Ok").ConfigureAwait(false);
                    break;
            }
        }
    }
}
