using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>
/// The master server's keeper of player profiles: it gives every user who logs in a profile,
/// filled from storage, lets the client and trusted game servers read it, takes changes from
/// game servers, saves and pushes them after a short delay, and drops the profile some time
/// after its user has gone.
/// </summary>
public partial class ProfilesModule : ServerModuleBehaviour
{
    /// <summary>Seconds between a user's disconnect and dropping the profile from memory.</summary>
    public float UnloadProfileAfter = 20f;

    /// <summary>Seconds between the first change and the save of a profile.</summary>
    public float SaveProfileInterval = 1f;

    /// <summary>Seconds between the first change and sending it to the client; at most 0.01 means the next frame.</summary>
    public float ClientUpdateInterval;

    /// <summary>
    /// Least permission level a peer needs to read any profile or send updates. Ordinary clients
    /// have level 0, so only peers that presented a permission key (game servers) get through.
    /// </summary>
    public int EditProfilePermissionLevel = 1;

    /// <summary>Keeps quiet about clients whose profile has another number of properties than the server's.</summary>
    public bool IgnoreProfileMissmatchError;

    public LogLevel LogLevel = LogLevel.Info;

    private readonly Dictionary<string, ObservableServerProfile> _profiles = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<ObservableServerProfile> _guestProfiles = [];
    private AuthModule? _auth;
    private bool _reportedMissingDatabase;

    /// <summary>Makes a new user's profile; other modules replace it with their own.</summary>
    public ProfileFactory? ProfileFactory { get; set; }

    /// <summary>The profile storage, looked up at initialisation (and again at a log-in while there is none).</summary>
    public IProfilesDatabase? Database { get; set; }

    /// <summary>The profiles in memory by user name, in any letter case.</summary>
    public IReadOnlyDictionary<string, ObservableServerProfile> Profiles => _profiles;

    protected VyLogger Logger { get; } = LogManager.GetLogger(nameof(ProfilesModule));

    public override void Initialize(IServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        base.Initialize(server);
        Database ??= Orv.Server.DbAccessors.GetAccessor<IProfilesDatabase>();
        if (Database == null)
            Logger.Error("Profiles database implementation was not found");

        server.SetHandler(OrvOpCodes.ClientProfileRequest, HandleClientProfileRequest);
        _auth = server.GetModule<AuthModule>();
        if (_auth != null)
            _auth.LoggedIn += OnUserLoggedIn;
        server.SetHandler(OrvOpCodes.ServerProfileRequest, HandleGameServerProfileRequest);
        server.SetHandler(OrvOpCodes.UpdateServerProfile, HandleProfileUpdates);
    }

    /// <summary>The factory's profile, or an empty one, bound to the client's connection.</summary>
    public virtual ObservableServerProfile CreateProfile(string username, IPeer clientPeer)
    {
        ArgumentNullException.ThrowIfNull(username);
        ArgumentNullException.ThrowIfNull(clientPeer);
        var profile = ProfileFactory != null ? ProfileFactory(username, clientPeer) : new ObservableServerProfile(username);
        profile.ClientPeer = clientPeer;
        return profile;
    }

    public virtual bool HasPermissionToEditProfiles(IPeer peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        var security = peer.GetExtension<PeerSecurityExtension>();
        return security != null && security.PermissionLevel >= EditProfilePermissionLevel;
    }

    protected override void Awake()
    {
        if (DestroyIfExists())
            return;
        OrvSettings.Apply(this);
        Logger.LogLevel = LogLevel;
        AddOptionalDependency<AuthModule>();
    }

    protected override void OnDestroy()
    {
        if (_auth != null)
            _auth.LoggedIn -= OnUserLoggedIn;

        // Changes still waiting for their save would otherwise die with the routines that hold them.
        SavePendingProfiles();
    }

    private void OnUserLoggedIn(IUserExtension user)
    {
        var peer = user.Peer;
        var username = user.Username;
        peer.Disconnected += OnPeerDisconnected;

        // A profile still in memory is newer than its stored copy (a save may be pending), so it
        // is taken as it is and not filled from storage again.
        // A guest's profile is never handed to anyone else, and an account's never to a guest: only
        // a profile of the same kind of user is taken over.
        var isGuest = user.AccountData is not { IsGuest: false };
        if (_profiles.TryGetValue(username, out var profile) && _guestProfiles.Contains(profile) == isGuest)
        {
            profile.ClientPeer = peer;
            FinalizeLogIn(profile, peer);
            return;
        }

        if (profile != null)
        {
            Logger.Warn($"{username} logged in while a {(isGuest ? "registered" : "guest")} user's profile of that name is in memory; it gets a profile of its own");
            _guestProfiles.Remove(profile);
            profile.ModifiedInServer -= OnProfileModified;
        }

        profile = CreateProfile(username, peer);
        _profiles[username] = profile;
        if (isGuest)
        {
            _guestProfiles.Add(profile);
            // Guests live in memory only; their names come round again after a restart.
            profile.ShouldBeSavedToDatabase = false;
            FinalizeLogIn(profile, peer);
            return;
        }

        RestoreProfile(profile, peer);
    }

    private void RestoreProfile(ObservableServerProfile profile, IPeer peer)
    {
        var database = Database ??= Orv.Server.DbAccessors.GetAccessor<IProfilesDatabase>();
        if (database == null)
        {
            if (!_reportedMissingDatabase)
            {
                _reportedMissingDatabase = true;
                Logger.Error("Profiles database implementation was not found: profiles of registered users are kept in memory only");
            }

            profile.ShouldBeSavedToDatabase = false;
            FinalizeLogIn(profile, peer);
            return;
        }

        try
        {
            database.RestoreProfile(profile, () => FinalizeLogIn(profile, peer));
        }
        catch (StorageException ex)
        {
            Logger.Error($"Profile of {profile.Username} could not be restored, it starts afresh: {ex.Message}");
            var fresh = CreateProfile(profile.Username, peer);
            _profiles[profile.Username] = fresh;
            FinalizeLogIn(fresh, peer);
        }
    }

    private void FinalizeLogIn(ObservableServerProfile profile, IPeer peer)
    {
        peer.AddExtension(new ProfileExtension(profile, peer));
        profile.ModifiedInServer -= OnProfileModified;
        profile.ModifiedInServer += OnProfileModified;
    }

    private void OnPeerDisconnected(IPeer peer)
    {
        peer.Disconnected -= OnPeerDisconnected;
        if (peer.GetExtension<ProfileExtension>() is { } extension)
            ScheduleUnload(extension.Username);
    }
}
