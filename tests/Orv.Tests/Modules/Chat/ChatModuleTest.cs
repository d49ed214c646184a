using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Chat;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.Server.Host;

namespace HexKnockout.Framework.Tests.Modules.Chat;

/// <summary>
/// A host with the auth and chat modules beneath it, started on an in-memory socket; users connect
/// over in-memory sockets and become chat users by picking a name or by a guest log-in.
/// </summary>
public abstract class ChatModuleTest : HostTest
{
    protected ChatModuleTest()
    {
        Orv.Server.DbAccessors.Clear();
        Host = MakeHost<ServerBehaviour>();
        Auth = Child<AuthModule>(Host, "Auth");
        Module = Child<ChatModule>(Host, "Chat");
        Host.StartServer(Port);
    }

    protected ServerBehaviour Host { get; }

    protected AuthModule Auth { get; }

    protected ChatModule Module { get; }

    /// <summary>A connection that has picked <paramref name="name"/> as its chat name.</summary>
    protected static ChatUser NewUser(string name)
    {
        var user = new ChatUser(Connect());
        var (ok, error) = Succeeds(callback => user.Chat.PickUsername(name, callback));
        Assert.True(ok, error);
        return user;
    }

    /// <summary>A connection logged in as a guest, which the auth module names.</summary>
    protected static (ChatUser User, string Name) NewGuest()
    {
        var user = new ChatUser(Connect());
        Tuple<AccountInfoPacket?, string?>? outcome = null;
        user.Auth.LogInAsGuest((account, error) => outcome = Tuple.Create(account, error));
        var (account, error) = Await(() => outcome);
        Assert.True(account != null, error);
        return (user, account.Username);
    }

    protected static ChatUser Joined(ChatUser user, params string[] channels)
    {
        foreach (var channel in channels)
        {
            var (ok, error) = Succeeds(callback => user.Chat.JoinChannel(channel, callback));
            Assert.True(ok, error);
        }

        return user;
    }

    protected static (List<string> Names, string? Error) Names(Action<Action<List<string>, string?>> operation)
    {
        Tuple<List<string>, string?>? outcome = null;
        operation((names, error) => outcome = Tuple.Create(names, error));
        return Await(() => outcome).ToValueTuple();
    }

    protected static List<string> MyChannels(ChatUser user)
    {
        var (names, error) = Names(done => user.Chat.GetMyChannels((n, e) => done(n, e)));
        Assert.Null(error);
        return names;
    }

    protected static List<string> UsersIn(ChatUser user, string channel)
    {
        var (names, error) = Names(done => user.Chat.GetUsersInChannel(channel, (n, e) => done(n, e)));
        Assert.Null(error);
        return names;
    }

    protected ChatUserExtension ChatUserOf(string name) => Module.ChatUsers[name.ToLowerInvariant()];
}
