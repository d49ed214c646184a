/*
 * Creates accounts from encrypted registration requests. HandleRegister decrypts the fields, has
 * RegistrationRefusal judge them, asks the limiter for the peer's address, and then inserts the
 * account with a hashed password. Success is answered from the storage's callback, a refused
 * insert from the catch block. Registering does not log the peer in; that takes a separate log-in
 * request.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Auth;

public partial class AuthModule
{
    protected virtual void HandleRegister(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var peer = message.Peer;
        var aesKey = peer.GetExtension<PeerSecurityExtension>()?.AesKey;
        if (aesKey == null)
        {
            message.Respond("Insecure request", ResponseStatus.Unauthorized);
            return;
        }

        var data = DecryptDictionary(message, aesKey);
        if (!data.TryGetValue("username", out var name) || !data.TryGetValue("password", out var password)
            || !data.TryGetValue("email", out var givenEmail))
        {
            message.Respond("Invalid registration request", ResponseStatus.Error);
            return;
        }

        // The lower-cased name serves the checks only; the account keeps the spelling given. The
        // e-mail, in contrast, is stored lower-cased.
        var lname = name.ToLowerInvariant();
        var email = givenEmail.ToLowerInvariant();
        // Judged before the limiter is touched, so a mistyped name or address does not use up a
        // free registration.
        var refusal = RegistrationRefusal(peer, name, lname, email);
        if (refusal != null)
        {
            message.Respond(refusal, ResponseStatus.Error);
            return;
        }

        var database = Database;
        if (database == null)
        {
            message.Respond(StorageUnavailableMessage, ResponseStatus.Error);
            return;
        }

        // Every registration is a durable write, so one address gets a few and then waits.
        var addressKey = AddressKey(peer);
        var now = Time.RealtimeSinceStartup;
        if (!RegistrationAttempts.MayTry(addressKey, now))
        {
            message.Respond(TooManyAttemptsMessage, ResponseStatus.Error);
            return;
        }

        // Recorded before the insert, so an attempt at a name already taken counts too. By default
        // the first three cost no wait; the 4th still goes through but makes the 5th wait 30 s,
        // and the next wait is 60 s.
        var wait = RegistrationAttempts.Record(addressKey, now);
        if (wait > 0)
            Logger.Warn($"Registration from {addressKey}: the next one waits {wait} s");

        var account = database.CreateAccountObject();
        account.Username = name;
        account.Email = email;
        account.Password = Orv.Security.CreateHash(password);
        try
        {
            // Answered once the account is stored for good; a refused insert raises at once.
            database.InsertNewAccount(account, () =>
            {
                TriggerRegisteredEvent(peer, account);
                message.Respond(ResponseStatus.Success);
            });
        }
        catch (StorageException ex)
        {
            // The storage's own message goes to the log only; the client gets one fixed text for
            // any StorageException.
            Logger.Error($"Failed to register {name}: {ex.Message}");
            message.Respond("Username or E-mail is already registered", ResponseStatus.Error);
        }
    }

    /// <summary>
    /// Whether the name could be a guest's, now or after a restart: an account of such a name
    /// would share the guest's entry in the logged-in table and its profile.
    /// </summary>
    private bool IsGuestName(string lname) =>
        GuestPrefix.Length > 0 && lname.StartsWith(GuestPrefix.ToLowerInvariant(), StringComparison.Ordinal);

    /// <summary>
    /// Returns the text of the first rule broken, or null when the registration may go on.
    /// </summary>
    private string? RegistrationRefusal(IPeer peer, string name, string lname, string email)
    {
        var user = peer.GetExtension<IUserExtension>();
        // A guest may register while logged in; a peer already on a registered account may not.
        if (user?.AccountData is { IsGuest: false })
            return "Invalid registration request";
        if (!IsUsernameValid(lname) || IsGuestName(lname))
            return "Invalid Username";
        if (Config.ForbiddenUsernames.Contains(lname))
            return "Forbidden word used in username";
        // Matches anywhere inside the name, so a forbidden "adm" also refuses "badman". The
        // comparison is ordinal against a lower-cased name, so a word listed with a capital letter
        // never matches.
        if (Config.ForbiddenWordsInUsernames.Any(word => lname.Contains(word, StringComparison.Ordinal)))
            return "Forbidden word used in username";
        // Both limits are inclusive: a name of exactly UsernameMinChars or UsernameMaxChars
        // passes.
        if (name.Length < Config.UsernameMinChars || name.Length > Config.UsernameMaxChars)
            return "Invalid usernanme length";
        if (!ValidateEmail(email))
            return "Invalid Email";
        return null;
    }
}
