using HexKnockout.Engine;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Auth.Storage;
using HexKnockout.Framework.Modules.Profiles;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.Server.Host;
using LiteDB;

namespace HexKnockout.Framework.Tests.Modules.Profiles;

/// <summary>
/// A master with the auth module, the profiles module and the demo factory over in-memory
/// sockets; players log in through the real auth client, game servers are peers given a
/// permission level.
/// </summary>
public abstract class ProfilesTest : HostTest
{
    public const string Password = "secret";

    private readonly LiteDatabase _accounts = new(new MemoryStream(), AuthDbQuill.CreateMapper());
    private readonly List<IPeer> _serverPeers = [];

    protected ProfilesTest(bool withStorage = true)
    {
        Orv.Server.DbAccessors.Clear();
        AuthDb = new AuthDbQuill(_accounts);
        Orv.Server.DbAccessors.SetAccessor<IAuthDatabase>(AuthDb);
        if (withStorage)
            Orv.Server.DbAccessors.SetAccessor<IProfilesDatabase>(Storage);

        Host = MakeHost<ServerBehaviour>(host =>
        {
            Auth = Child<AuthModule>(host, nameof(AuthModule));
            Module = Child<ProfilesModule>(host, nameof(ProfilesModule));
            Child<DemoPlayerProfiles>(host, nameof(DemoPlayerProfiles));
        });
        Host.PeerConnected += _serverPeers.Add;
        Host.StartServer(Port);
    }

    protected RecordingProfilesDatabase Storage { get; } = new();

    protected AuthDbQuill AuthDb { get; }

    protected ServerBehaviour Host { get; }

    protected AuthModule Auth { get; private set; } = null!;

    protected ProfilesModule Module { get; private set; } = null!;

    public override void Dispose()
    {
        base.Dispose();
        Orv.Server.DbAccessors.Clear();
        _accounts.Dispose();
    }

    /// <summary>A client of the demo profile's shape.</summary>
    protected static ObservableProfile DemoClientProfile() => new()
    {
        new ObservableInt(DemoPlayerProfiles.CoinsKey, 0),
        new ObservableString(DemoPlayerProfiles.WeaponKey, ""),
    };

    protected static int Coins(ObservableProfile profile) => profile.GetProperty<ObservableInt>(DemoPlayerProfiles.CoinsKey)!.Value;

    protected static string Weapon(ObservableProfile profile) => profile.GetProperty<ObservableString>(DemoPlayerProfiles.WeaponKey)!.Value;

    /// <summary>Connects a client and logs it in as a guest.</summary>
    protected InMemoryClientSocket LogInAsGuest() => LogIn(Orv.Client.Auth.LogInAsGuest, null);

    /// <summary>Connects a client and logs it in to a registered account, made on first use.</summary>
    protected InMemoryClientSocket LogInAs(string username)
    {
        AuthDb.GetAccount(username, found =>
        {
            if (found != null)
                return;
            var account = AuthDb.CreateAccountObject();
            account.Username = username;
            account.Email = username.ToLowerInvariant() + "@example.com";
            account.Password = Orv.Security.CreateHash(Password);
            AuthDb.InsertNewAccount(account, () => { });
        });
        return LogIn((callback, connection) => Orv.Client.Auth.LogIn(username, Password, callback, connection), username);
    }

    /// <summary>Connects a game server: a peer whose server end has the level to edit profiles.</summary>
    protected InMemoryClientSocket ConnectGameServer()
    {
        var client = Connect();
        ServerPeerOf(client).GetExtension<PeerSecurityExtension>()!.PermissionLevel = Module.EditProfilePermissionLevel;
        return client;
    }

    /// <summary>The master's end of the connection most recently opened by <paramref name="client"/>.</summary>
    protected IPeer ServerPeerOf(IClientSocket client) =>
        _serverPeers.Last(peer => peer.IsConnected && ReferenceEquals(PairOf(peer), client.Peer));

    /// <summary>Steps <paramref name="seconds"/> of time in frames of 0.1 s.</summary>
    protected static void Seconds(float seconds) => EngineLoop.Step(0.1f, (int)Math.Round(seconds / 0.1f));

    private static IPeer? PairOf(IPeer serverPeer) => (serverPeer as InMemoryPeer)?.Remote;

    private static InMemoryClientSocket LogIn(Action<LoginCallback, IClientSocket> logIn, string? username)
    {
        var client = Connect();
        string? error = "no answer";
        var done = false;
        logIn((info, failure) =>
        {
            error = failure;
            done = true;
        }, client);
        StepUntil(() => done, 10);
        Assert.True(error == null, $"log-in of {username ?? "a guest"} failed: {error}");
        return client;
    }
}
