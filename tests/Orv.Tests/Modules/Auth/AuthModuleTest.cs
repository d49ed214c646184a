using System.Text.RegularExpressions;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Auth.Storage;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.Server.Host;

namespace HexKnockout.Framework.Tests.Modules.Auth;

/// <summary>
/// A host with the storage factory (over a temporary folder), the auth module and a recording
/// mailer beneath it, started on an in-memory socket; clients connect over in-memory sockets.
/// </summary>
public abstract class AuthModuleTest : HostTest
{
    public const string AlicePassword = "wonderland";

    // Every client makes a key pair for its secure channel; the deployment's size makes each take a
    // good part of a second, and nothing here depends on the size.
    private const int TestRsaKeySize = 1024;

    private readonly int _rsaKeySize = Orv.Security.RsaKeySize;

    protected AuthModuleTest()
    {
        Orv.Security.RsaKeySize = TestRsaKeySize;
        Orv.Server.DbAccessors.Clear();
        Host = MakeHost<ServerBehaviour>();
        Storage = Child<QuillFactory>(Host, "Storage");
        Storage.DatabaseFolder = Folder.Path;
        Module = Child<AuthModule>(Host, "Auth");
        Mailer = Child<RecordingMailer>(Host, "Mailer");
    }

    protected TempFolder Folder { get; } = new();

    protected ServerBehaviour Host { get; }

    protected QuillFactory Storage { get; }

    protected AuthModule Module { get; }

    protected RecordingMailer Mailer { get; }

    protected static IAuthDatabase Database => Orv.Server.DbAccessors.GetAccessor<IAuthDatabase>()
        ?? throw new InvalidOperationException("no account storage registered");

    public override void Dispose()
    {
        base.Dispose();
        Orv.Security.RsaKeySize = _rsaKeySize;
        Orv.Server.DbAccessors.Clear();
        Folder.Dispose();
    }

    protected void Start() => Host.StartServer(Port);

    protected static IAccountData StoreAccount(string username, string email, string password = AlicePassword)
    {
        var account = Database.CreateAccountObject();
        account.Username = username;
        account.Email = email;
        account.Password = Orv.Security.CreateHash(password);
        Database.InsertNewAccount(account, () => { });
        return account;
    }

    protected static IAccountData? StoredAccount(string username)
    {
        IAccountData? found = null;
        Database.GetAccount(username, account => found = account);
        return found;
    }

    protected static (InMemoryClientSocket Socket, OrvAuthClient Auth) NewClient()
    {
        var socket = Connect();
        return (socket, new OrvAuthClient(socket));
    }

    /// <summary>The master's end of the client's connection.</summary>
    protected IPeer ServerPeerOf(Func<IPeer, bool> match) => Assert.Single(Host.ConnectedPeers.Values, p => match(p));

    protected IPeer ServerPeerOf(string username) =>
        ServerPeerOf(peer => peer.GetExtension<IUserExtension>()?.Username == username);

    protected static (AccountInfoPacket? Account, string? Error) LogIn(OrvAuthClient client, Dictionary<string, string> data)
    {
        Tuple<AccountInfoPacket?, string?>? outcome = null;
        client.LogIn(data, (account, error) => outcome = Tuple.Create(account, error));
        var result = Await(() => outcome);
        return (result.Item1, result.Item2);
    }

    protected static AccountInfoPacket LogInAsGuest(OrvAuthClient client)
    {
        var (account, error) = LogIn(client, new() { ["guest"] = "" });
        Assert.True(account != null, error);
        return account;
    }

    protected static AccountInfoPacket LogInAs(OrvAuthClient client, string username, string password = AlicePassword)
    {
        var (account, error) = LogIn(client, new() { ["username"] = username, ["password"] = password });
        Assert.True(account != null, error);
        return account;
    }

    /// <summary>Sends <paramref name="data"/> encrypted with the connection's key, past the client's own checks.</summary>
    protected static (ResponseStatus Status, string Text) SendEncrypted(IClientSocket socket, short opCode, Dictionary<string, string> data)
    {
        string? key = null;
        Orv.Security.GetAesKey(k => key = k, socket);
        Await(() => key);
        return Send(socket, opCode, Orv.Security.EncryptAES(data.ToBytes(), key!));
    }

    /// <summary>The code in a sent mail, which puts it in bold.</summary>
    protected string MailedCode(Index mail) => Regex.Match(Mailer.Sent[mail].Body, "<b>(.*?)</b>").Groups[1].Value;

    protected string LastMailedCode() => MailedCode(^1);
}
