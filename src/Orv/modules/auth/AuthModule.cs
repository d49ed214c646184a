using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Auth;

/// <summary>
/// The master server's module for accounts: guest, token and password log-ins, registration,
/// e-mail confirmation, password resets, and which account stands behind a peer. Its storage is
/// looked up per request in <see cref="OrvServer.DbAccessors"/>.
/// </summary>
public partial class AuthModule : ServerModuleBehaviour
{
    public const string StorageUnavailableMessage = "Account storage is unavailable";

    public const string TooManyAttemptsMessage = "Too many attempts, try again later";

    public bool EnableGuestLogin = true;

    public string GuestPrefix = "Guest-";

    /// <summary>Appended to the next guest name; kept in memory only.</summary>
    public int NextGuestId;

    /// <summary>
    /// Least permission level a peer needs to ask which account stands behind another peer. Peer ids
    /// run in order, so at 0 anyone could read every online account; game servers hold the key.
    /// </summary>
    public int GetPeerDataPermissionsLevel = 1;

    public AuthModuleConfig Config = new();

    /// <summary>Failed log-ins per address and per account that need no wait.</summary>
    public int FreeLogInFailures = 5;

    /// <summary>Seconds the first log-in past the free failures waits; each further failure doubles it.</summary>
    public float LogInRetryDelay = 1f;

    /// <summary>The longest wait between log-in attempts, in seconds.</summary>
    public float MaxLogInRetryDelay = 300f;

    /// <summary>Registrations per address that need no wait.</summary>
    public int FreeRegistrations = 3;

    /// <summary>Seconds the first registration past the free ones waits; each further one doubles it.</summary>
    public float RegistrationRetryDelay = 30f;

    /// <summary>The longest wait between registrations from one address, in seconds.</summary>
    public float MaxRegistrationRetryDelay = 3600f;

    /// <summary>Seconds without attempts after which an address or account starts afresh.</summary>
    public float ForgetAttemptsAfter = 900f;

    /// <summary>When empty at initialisation, the first mailer beneath the server is taken.</summary>
    public Mailer? Mailer;

    public string ActivationForm = "<h1>Activation</h1><p>Your email activation code is: <b>{0}</b> </p>";

    public string PasswordResetCode = "<h1>Password Reset Code</h1><p>Your password reset code is: <b>{0}</b> </p>";

    public LogLevel LogLevel = LogLevel.Info;

    public event Action<IUserExtension>? LoggedIn;

    public event Action<IUserExtension>? LoggedOut;

    public event Action<IPeer, IAccountData>? Registered;

    public event Action<IAccountData>? EmailConfirmed;

    /// <summary>The logged-in users by lower-cased name.</summary>
    public Dictionary<string, IUserExtension> LoggedInUsers { get; private set; } = [];

    /// <summary>Failed log-ins, keyed by address and by account.</summary>
    public AttemptLimiter LogInAttempts { get; set; } = new(5, 1f, 300f, 900f);

    /// <summary>Registrations, keyed by address.</summary>
    public AttemptLimiter RegistrationAttempts { get; set; } = new(3, 30f, 3600f, 900f);

    protected VyLogger Logger { get; } = LogManager.GetLogger(nameof(AuthModule));

    /// <summary>The account storage in force, or null when none could be opened.</summary>
    protected static IAuthDatabase? Database => Orv.Server.DbAccessors.GetAccessor<IAuthDatabase>();

    public override void Initialize(IServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        base.Initialize(server);
        if (Mailer == null && server is Component component)
            Mailer = component.GetComponentInChildren<Mailer>();

        LoggedInUsers = [];
        LogInAttempts = new AttemptLimiter(FreeLogInFailures, LogInRetryDelay, MaxLogInRetryDelay, ForgetAttemptsAfter);
        RegistrationAttempts = new AttemptLimiter(FreeRegistrations, RegistrationRetryDelay, MaxRegistrationRetryDelay, ForgetAttemptsAfter);
        server.SetHandler(OrvOpCodes.LogIn, HandleLogIn);
        server.SetHandler(OrvOpCodes.RegisterAccount, HandleRegister);
        server.SetHandler(OrvOpCodes.PasswordResetCodeRequest, HandlePasswordResetRequest);
        server.SetHandler(OrvOpCodes.RequestEmailConfirmCode, HandleRequestEmailConfirmCode);
        server.SetHandler(OrvOpCodes.ConfirmEmail, HandleEmailConfirmation);
        server.SetHandler(OrvOpCodes.GetLoggedInCount, HandleGetLoggedInCount);
        server.SetHandler(OrvOpCodes.PasswordChange, HandlePasswordChange);
        server.SetHandler(OrvOpCodes.GetPeerAccountInfo, HandleGetPeerAccountInfo);
    }

    public IUserExtension? GetLoggedInUser(string username)
    {
        ArgumentNullException.ThrowIfNull(username);
        return LoggedInUsers.GetValueOrDefault(username.ToLowerInvariant());
    }

    public bool IsUserLoggedIn(string username)
    {
        ArgumentNullException.ThrowIfNull(username);
        return LoggedInUsers.ContainsKey(username.ToLowerInvariant());
    }

    /// <summary>
    /// The next guest name; one an account logged in under (stored before such names were refused)
    /// is passed over, so a guest never shares an entry of <see cref="LoggedInUsers"/>.
    /// </summary>
    public string GenerateGuestUsername()
    {
        string name;
        do
            name = GuestPrefix + NextGuestId++;
        while (IsUserLoggedIn(name));
        return name;
    }

    public bool HasGetPeerInfoPermissions(IPeer peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        var security = peer.GetExtension<PeerSecurityExtension>();
        return (security?.PermissionLevel ?? 0) >= GetPeerDataPermissionsLevel;
    }

    public virtual IUserExtension CreateUserExtension(IPeer peer) => new UserExtension(peer);

    /// <summary>A name is valid when it is not empty and holds no space.</summary>
    public virtual bool IsUsernameValid(string? username) =>
        !string.IsNullOrEmpty(username) && !username.Contains(' ', StringComparison.Ordinal);

    /// <summary>
    /// An address holds "@" and "." and is one bare address as the mailer reads it; otherwise the
    /// account would be stored with an address no mail can ever reach.
    /// </summary>
    public virtual bool ValidateEmail(string? email) =>
        !string.IsNullOrEmpty(email) && email.Contains('@', StringComparison.Ordinal) && email.Contains('.', StringComparison.Ordinal)
        && MailAddress.IsBare(email);

    /// <summary>
    /// Every subscriber hears of the log-in, and one that fails is logged: the log-in has happened
    /// by then, and the client is answered as logged in.
    /// </summary>
    public void TriggerLoggedInEvent(IUserExtension user) => SafeEvents.Raise(LoggedIn, user, "A log-in subscriber");

    public void TriggerLoggedOutEvent(IUserExtension user) => SafeEvents.Raise(LoggedOut, user, "A log-out subscriber");

    public void TriggerRegisteredEvent(IPeer peer, IAccountData account) => Registered?.Invoke(peer, account);

    public void TriggerEmailConfirmed(IAccountData account) => EmailConfirmed?.Invoke(account);

    protected override void Awake()
    {
        base.Awake();
        OrvSettings.Apply(this);
        Logger.LogLevel = LogLevel;
    }
}
