/*
 * Sends account requests to the server over a client socket and remembers the resulting log-in.
 * LogIn and Register first obtain an AES key for the connection and send their dictionary
 * encrypted with it; the other requests pass through CanSend or CanSendAsLoggedIn and go out
 * directly. Outcomes arrive through callbacks, with refusals and failures as error text, while the
 * events tell other listeners about successes. The log-in state belongs to this object, not to a
 * connection, so passing an explicit connection still reads and changes the same IsLoggedIn and
 * AccountInfo.
 */
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Auth;

/// <summary>
/// The client's side of the auth module: log-in, registration, log-out, e-mail confirmation and
/// password reset. Every operation also exists with an explicit connection as its last argument.
/// </summary>
public class OrvAuthClient : OrvBaseClient
{
    public const string NotConnectedError = "Not connected to server";
    public const string UnknownError = "Unknown error";

    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(OrvAuthClient));

    /// <summary>
    /// Set from the moment LogIn passes its connection check until the key request or the answer
    /// ends the attempt; Register refuses while it is set. Each way out of LogIn has to clear it,
    /// or registration stays blocked.
    /// </summary>
    private bool _isLoggingIn;

    public OrvAuthClient(IClientSocket connection)
        : base(connection)
    {
    }

    public event Action? LoggedIn;

    /// <summary>
    /// Raised after the callback of a successful registration. Registering leaves IsLoggedIn and
    /// AccountInfo untouched, so a log-in has to follow separately.
    /// </summary>
    public event Action? Registered;

    /// <summary>
    /// Raised by LogOut only when there was a log-in to end; a connection that drops by itself does
    /// not raise it here.
    /// </summary>
    public event Action? LoggedOut;

    public bool IsLoggedIn { get; protected set; }

    /// <summary>The account of the current log-in; null when logged out.</summary>
    public AccountInfoPacket? AccountInfo { get; protected set; }

    public void LogInAsGuest(LoginCallback callback) => LogInAsGuest(callback, Connection);

    /// <summary>
    /// Sends a single "guest" entry in place of a user name and password, then follows the same
    /// path as any other log-in.
    /// </summary>
    public void LogInAsGuest(LoginCallback callback, IClientSocket connection) =>
        LogIn(new Dictionary<string, string> { ["guest"] = string.Empty }, callback, connection);

    public void LogIn(string username, string password, LoginCallback callback) =>
        LogIn(username, password, callback, Connection);

    public void LogIn(string username, string password, LoginCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(username);
        ArgumentNullException.ThrowIfNull(password);
        LogIn(new Dictionary<string, string> { ["username"] = username, ["password"] = password }, callback, connection);
    }

    public void LogIn(Dictionary<string, string> data, LoginCallback callback) => LogIn(data, callback, Connection);

    /// <summary>
    /// The other log-in overloads end here. Null arguments throw, whereas a closed connection, a
    /// missing key or a refused log-in is reported through the callback with a null account.
    /// </summary>
    public void LogIn(Dictionary<string, string> data, LoginCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            callback(null, NotConnectedError);
            return;
        }

        _isLoggingIn = true;
        // The rest runs only once the key is delivered, so the method may return before the
        // outcome is known.
        Orv.Security.GetAesKey(aesKey =>
        {
            if (aesKey == null)
            {
                _isLoggingIn = false;
                callback(null, "Failed to log in due to security issues");
                return;
            }

            var encrypted = Orv.Security.EncryptAES(data.ToBytes(), aesKey);
            // A malformed answer is a failed log-in: the client is logged in only with an account to show.
            connection.SendMessage(OrvOpCodes.LogIn, encrypted, AnswerReader.Read(
                answer => answer.Deserialize(new AccountInfoPacket()),
                account =>
                {
                    _isLoggingIn = false;
                    // State is set before the callback and the event run, so both can already read
                    // IsLoggedIn and AccountInfo. The caller's callback comes before the LoggedIn
                    // listeners.
                    IsLoggedIn = true;
                    AccountInfo = account;
                    callback(account, null);
                    LoggedIn?.Invoke();
                },
                error =>
                {
                    _isLoggingIn = false;
                    callback(null, error);
                },
                UnknownError,
                _logger));
        }, connection);
    }

    public void Register(Dictionary<string, string> data, SuccessCallback callback) => Register(data, callback, Connection);

    public void Register(Dictionary<string, string> data, SuccessCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        // The local state is checked before the connection, which decides the error text: a
        // logged-in client whose connection has dropped gets "Already Logged in", not
        // NotConnectedError.
        if (_isLoggingIn)
        {
            callback(false, "Log in is already in progress");
            return;
        }

        if (IsLoggedIn)
        {
            callback(false, "Already Logged in");
            return;
        }

        if (!connection.IsConnected)
        {
            callback(false, NotConnectedError);
            return;
        }

        Orv.Security.GetAesKey(aesKey =>
        {
            if (aesKey == null)
            {
                callback(false, "Failed to register due to security issues");
                return;
            }

            var encrypted = Orv.Security.EncryptAES(data.ToBytes(), aesKey);
            connection.SendMessage(OrvOpCodes.RegisterAccount, encrypted, (status, response) =>
            {
                // Only Success counts; any other status turns the response into error text and
                // Registered is not raised.
                if (status != ResponseStatus.Success)
                {
                    callback(false, ErrorText(response));
                    return;
                }

                callback(true, null);
                Registered?.Invoke();
            });
        }, connection);
    }

    public void LogOut() => LogOut(Connection);

    /// <summary>Forgets the log-in and reconnects: the master ends a log-in when its connection closes.</summary>
    public void LogOut(IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        if (!IsLoggedIn)
            return;

        // The account is forgotten before reconnecting, so code that runs during the reconnect or
        // in LoggedOut already sees a logged-out client. On a closed connection the reconnect is
        // skipped, but the local log-out still completes.
        AccountInfo = null;
        IsLoggedIn = false;
        if (connection.IsConnected)
            connection.Reconnect();
        LoggedOut?.Invoke();
    }

    public void ConfirmEmail(string code, SuccessCallback callback) => ConfirmEmail(code, callback, Connection);

    public void ConfirmEmail(string code, SuccessCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(code);
        if (CanSendAsLoggedIn(callback, connection))
            connection.SendMessage(OrvOpCodes.ConfirmEmail, code, Answer(callback));
    }

    public void RequestEmailConfirmationCode(SuccessCallback callback) => RequestEmailConfirmationCode(callback, Connection);

    public void RequestEmailConfirmationCode(SuccessCallback callback, IClientSocket connection)
    {
        if (CanSendAsLoggedIn(callback, connection))
            connection.SendMessage(OrvOpCodes.RequestEmailConfirmCode, Answer(callback));
    }

    public void RequestPasswordReset(string email, SuccessCallback callback) => RequestPasswordReset(email, callback, Connection);

    public void RequestPasswordReset(string email, SuccessCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(email);
        if (CanSend(callback, connection))
            connection.SendMessage(OrvOpCodes.PasswordResetCodeRequest, email, Answer(callback));
    }

    public void ChangePassword(PasswordChangeData data, SuccessCallback callback) => ChangePassword(data, callback, Connection);

    /// <summary>Sent without the channel's encryption: the reset code, not the session, authorises it.</summary>
    public void ChangePassword(PasswordChangeData data, SuccessCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!CanSend(callback, connection))
            return;

        var payload = new Dictionary<string, string>
        {
            ["email"] = data.Email,
            ["code"] = data.Code,
            ["password"] = data.NewPassword,
        };
        connection.SendMessage(OrvOpCodes.PasswordChange, payload.ToBytes(), Answer(callback));
    }

    /// <summary>
    /// Gives UnknownError when there is no response at all, so a failed registration never reports
    /// a null error.
    /// </summary>
    private static string ErrorText(IIncommingMessage? response) => response?.AsString(UnknownError) ?? UnknownError;

    private static ResponseCallback Answer(SuccessCallback callback) => Orv.Create.SuccessCallback(callback, UnknownError);

    /// <summary>
    /// Returns true without touching the callback, or false after having reported the error through
    /// it. Callers must therefore just stop on false; calling the callback again would report
    /// twice.
    /// </summary>
    private static bool CanSend(SuccessCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (connection.IsConnected)
            return true;
        callback(false, NotConnectedError);
        return false;
    }

    /// <summary>
    /// The connection is checked first: a client that is both disconnected and logged out hears
    /// NotConnectedError. As with CanSend, false means the callback has already been called.
    /// </summary>
    private bool CanSendAsLoggedIn(SuccessCallback callback, IClientSocket connection)
    {
        if (!CanSend(callback, connection))
            return false;
        if (IsLoggedIn)
            return true;
        callback(false, "You're not logged in");
        return false;
    }
}
