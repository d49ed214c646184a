using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Server;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

namespace HexKnockout.Framework.Modules.Auth;

/// <summary>
/// Sends mail through an SMTP server. Each mail goes out on a worker thread; errors are collected
/// there and logged on the main thread in the next frame.
/// </summary>
public class SmtpMailer : Mailer
{
    private const int SslOnConnectPort = 465;

    /// <summary>The outgoing mail server's host name; must be configured.</summary>
    public string SmtpHost = string.Empty;

    public int SmtpPort = 587;

    /// <summary>Mail server user; when empty the mail is sent without authentication.</summary>
    public string SmtpUsername = string.Empty;

    /// <summary>Comes from the deployment's settings only, and is never logged.</summary>
    public string SmtpPassword = string.Empty;

    /// <summary>The sender address; must be configured.</summary>
    public string EmailFrom = string.Empty;

    public string SenderDisplayName = "Awesome Game";

    /// <summary>Encrypt the connection (on connect for port 465, STARTTLS otherwise); the certificate is validated as usual.</summary>
    public bool UseTls = true;

    public LogLevel LogLevel = LogLevel.Info;

    private readonly object _sendErrorsLock = new();
    private readonly List<string> _sendErrors = [];

    protected VyLogger Logger { get; } = LogManager.GetLogger(nameof(SmtpMailer));

    public override bool SendMail(string to, string subject, string body)
    {
        ArgumentNullException.ThrowIfNull(to);
        ArgumentNullException.ThrowIfNull(subject);
        ArgumentNullException.ThrowIfNull(body);
        if (string.IsNullOrWhiteSpace(SmtpHost) || string.IsNullOrWhiteSpace(EmailFrom))
        {
            Logger.Error("Cannot send mail: SmtpHost and EmailFrom must be configured");
            return false;
        }

        // Stored before addresses were checked this way, an account's address may not parse.
        if (!MailAddress.IsBare(to))
        {
            Logger.Error($"Cannot send mail \"{subject}\" to \"{to}\": it is not a mail address");
            return false;
        }

        var message = new MimeMessage { Subject = subject, Priority = MessagePriority.Urgent };
        message.From.Add(new MailboxAddress(SenderDisplayName, EmailFrom));
        message.To.Add(new MailboxAddress(string.Empty, to));
        message.Body = new TextPart("html") { Text = body };

        Logger.Debug($"Sending mail \"{subject}\" to {to} through {SmtpHost}:{SmtpPort}");
        var send = new PendingSend(message, SmtpHost, SmtpPort, SmtpUsername, SmtpPassword, SecureSocketOptions);
        _ = Task.Run(() => SendAsync(send));
        return true;
    }

    protected override void Awake()
    {
        base.Awake();
        OrvSettings.Apply(this);
        Logger.LogLevel = LogLevel;
    }

    protected override void Update()
    {
        lock (_sendErrorsLock)
        {
            if (_sendErrors.Count == 0)
                return;
            foreach (var error in _sendErrors)
                Logger.Error(error);
            _sendErrors.Clear();
        }
    }

    private SecureSocketOptions SecureSocketOptions => !UseTls
        ? SecureSocketOptions.None
        : SmtpPort == SslOnConnectPort ? SecureSocketOptions.SslOnConnect : SecureSocketOptions.StartTls;

    private async Task SendAsync(PendingSend send)
    {
        try
        {
            using var client = new SmtpClient();
            await client.ConnectAsync(send.Host, send.Port, send.Security).ConfigureAwait(false);
            if (!string.IsNullOrEmpty(send.Username))
                await client.AuthenticateAsync(send.Username, send.Password).ConfigureAwait(false);
            await client.SendAsync(send.Message).ConfigureAwait(false);
            await client.DisconnectAsync(true).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            // The worker's boundary: whatever went wrong is reported on the main thread, nothing is rethrown.
            var recipients = string.Join(", ", send.Message.To.Mailboxes.Select(mailbox => mailbox.Address));
            lock (_sendErrorsLock)
                _sendErrors.Add($"Failed to send mail \"{send.Message.Subject}\" to {recipients}: {ex.GetType().Name}: {ex.Message}");
        }
    }

    // The settings are copied on the main thread so the worker never reads fields that may change.
    // A class, not a record: a record's generated text would carry the password into any log line.
    private sealed class PendingSend(
        MimeMessage message, string host, int port, string username, string password, SecureSocketOptions security)
    {
        public MimeMessage Message { get; } = message;

        public string Host { get; } = host;

        public int Port { get; } = port;

        public string Username { get; } = username;

        public string Password { get; } = password;

        public SecureSocketOptions Security { get; } = security;
    }
}
