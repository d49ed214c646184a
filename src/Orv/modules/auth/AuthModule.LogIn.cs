/*
 * Turns an encrypted log-in request into a user extension on the peer and takes the log-in back
 * when the peer disconnects. HandleLogIn tries guest, token and password in that order; guests go
 * straight to FinalizeLogIn, while the other two first pass the attempt limiter, a storage lookup
 * and LogInUnlessElsewhere. FinalizeLogIn and OnUserDisconnect are a pair: one adds the entry in
 * LoggedInUsers and the event subscription, the other removes them. The peer must already hold an
 * AES key, or nothing can be decrypted.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Modules.Auth.Storage;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Auth;

public partial class AuthModule
{
    protected virtual void HandleLogIn(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var peer = message.Peer;
        if (peer.HasExtension<IUserExtension>())
        {
            message.Respond("Already Logged in", ResponseStatus.Unauthorized);
            return;
        }

        var aesKey = peer.GetExtension<PeerSecurityExtension>()?.AesKey;
        if (aesKey == null)
        {
            message.Respond("Insecure request", ResponseStatus.Unauthorized);
            return;
        }

        var data = DecryptDictionary(message, aesKey);

        // Only the presence of the key counts, not its value. With guest log-in switched off the
        // request falls through and is judged by its token or its name and password.
        if (data.ContainsKey("guest") && EnableGuestLogin)
        {
            // Guests need no storage, so they can still play while it is unavailable.
            var guest = Database?.CreateAccountObject() ?? new AccountDataQuill();
            guest.Username = GenerateGuestUsername();
            guest.IsGuest = true;
            guest.IsAdmin = false;
            // Guests skip LogInUnlessElsewhere, since GenerateGuestUsername has already passed
            // over names in use.
            FinalizeLogIn(message, guest);
            return;
        }

        data.TryGetValue("token", out var token);
        data.TryGetValue("username", out var username);
        data.TryGetValue("password", out var password);
        if (token == null && (username == null || password == null))
        {
            message.Respond("Invalid request", ResponseStatus.Invalid);
            return;
        }

        var database = Database;
        if (database == null)
        {
            message.Respond(StorageUnavailableMessage, ResponseStatus.Error);
            return;
        }

        var addressKey = AddressKey(peer);
        // A token log-in may name no account; until the lookup only its address can then be
        // checked.
        var accountKey = username == null ? null : AccountKey(username);
        var now = Time.RealtimeSinceStartup;
        // MayTry only asks and counts nothing. Failures are counted in RecordFailedLogIn, so
        // successful log-ins never use up the free ones.
        if (!LogInAttempts.MayTry(addressKey, now) || (accountKey != null && !LogInAttempts.MayTry(accountKey, now)))
        {
            message.Respond(TooManyAttemptsMessage, ResponseStatus.Unauthorized);
            return;
        }

        // A request carrying a token is a token log-in, whatever else it holds, so it is answered once.
        if (token != null)
        {
            // Accounts that never got a token hold an empty one, which must not open them.
            if (string.IsNullOrEmpty(token))
            {
                message.Respond("Invalid Credentials", ResponseStatus.Unauthorized);
                return;
            }

            database.GetAccountByToken(token, account =>
            {
                if (account == null)
                {
                    // A token that matches nothing points to no account, so the failure counts
                    // against the address alone.
                    RecordFailedLogIn(addressKey, null);
                    message.Respond("Invalid Credentials", ResponseStatus.Unauthorized);
                    return;
                }

                // The address keeps its count, so getting into one account does not give it fresh
                // tries at others.
                LogInAttempts.Forget(AccountKey(account.Username));
                LogInUnlessElsewhere(message, account);
            });
            return;
        }

        database.GetAccount(username!, account =>
        {
            if (account == null || !Orv.Security.ValidatePassword(password!, account.Password))
            {
                // Names nobody has are not remembered: they would only fill the table.
                RecordFailedLogIn(addressKey, account == null ? null : accountKey);
                message.Respond("Invalid Credentials", ResponseStatus.Unauthorized);
                return;
            }

            // Not null here: without a token, the check above demanded a username, and accountKey
            // is built from it.
            LogInAttempts.Forget(accountKey!);
            LogInUnlessElsewhere(message, account);
        });
    }

    /// <summary>
    /// The prefix keeps addresses and account names apart in the one limiter they share. Peers
    /// without a remote address are all counted together as "local".
    /// </summary>
    private static string AddressKey(IPeer peer) => "address " + (peer.RemoteAddress?.ToString() ?? "local");

    /// <summary>
    /// Lower-cased like the keys of LoggedInUsers, so "Bob" and "bob" share one count.
    /// </summary>
    private static string AccountKey(string username) => "account " + username.ToLowerInvariant();

    /// <summary>
    /// With the default settings failures 1 to 5 cost no wait, the 6th costs 1 s, the 7th 2 s, the
    /// 14th 256 s, and from the 15th on the wait stays at 300 s.
    /// </summary>
    private void RecordFailedLogIn(string addressKey, string? accountKey)
    {
        var now = Time.RealtimeSinceStartup;
        var wait = LogInAttempts.Record(addressKey, now);
        // Both keys have to pass MayTry next time, so the longer of the two waits is the one that
        // holds.
        if (accountKey != null)
            wait = MathF.Max(wait, LogInAttempts.Record(accountKey, now));
        if (wait > 0)
            Logger.Warn($"Failed log-in from {addressKey}{(accountKey == null ? "" : " for " + accountKey)}: the next attempt waits {wait} s");
    }

    protected virtual void OnUserDisconnect(IPeer peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        var extension = peer.GetExtension<IUserExtension>();
        if (extension == null)
            return;

        // Only the peer's own entry goes: another peer may hold the name by now.
        var key = extension.Username.ToLowerInvariant();
        if (LoggedInUsers.TryGetValue(key, out var listed) && listed == extension)
            LoggedInUsers.Remove(key);
        peer.Disconnected -= OnUserDisconnect;
        TriggerLoggedOutEvent(extension);
    }

    private static Dictionary<string, string> DecryptDictionary(IIncommingMessage message, string aesKey) =>
        new Dictionary<string, string>().FromBytes(Orv.Security.DecryptAES(message.AsBytes(), aesKey));

    // One account, one connection: the earlier log-in is closed and this one refused, so a second try gets in.
    private void LogInUnlessElsewhere(IIncommingMessage message, IAccountData account)
    {
        var earlier = GetLoggedInUser(account.Username);
        if (earlier != null)
        {
            // The name is not freed here but in OnUserDisconnect, once the earlier peer's
            // Disconnected event arrives.
            earlier.Peer.Disconnect("Other user logged in");
            message.Respond("This account is already logged in", ResponseStatus.Unauthorized);
            return;
        }

        FinalizeLogIn(message, account);
    }

    private void FinalizeLogIn(IIncommingMessage message, IAccountData account)
    {
        var peer = message.Peer;
        var extension = peer.AddExtension(CreateUserExtension(peer));
        // The account has to be loaded before the extension's name serves as the table key below.
        extension.Load(account);
        var info = extension.CreateInfoPacket();

        peer.Disconnected += OnUserDisconnect;
        if (peer.GetExtension<PeerSecurityExtension>() is { } security)
            security.IsIdentified = true;
        LoggedInUsers[extension.Username.ToLowerInvariant()] = extension;
        // Subscribers run before the client is answered, with the user already listed, so
        // GetLoggedInUser finds it from within a handler.
        TriggerLoggedInEvent(extension);
        message.Respond(info, ResponseStatus.Success);
    }
}
