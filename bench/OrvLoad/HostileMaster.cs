using HexKnockout.Engine;
using HexKnockout.Framework;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Auth.Storage;
using HexKnockout.Framework.Modules.Chat;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.OrvLoad;

/// <summary>
/// The master as a deployment runs it, limits at their defaults: the host with a permission key,
/// the auth module over storage in a temporary folder, and the chat module. The hostile runs
/// attack it while a well-behaved client measures its answers.
/// </summary>
public sealed class HostileMaster : IServedEndpoint
{
    /// <summary>The permission key of the run; attackers guess others.</summary>
    public const string PermissionKey = "hostile-run-key";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orvload-hostile-" + Guid.NewGuid().ToString("N"));
    private ServerBehaviour? _host;
    private int _connections;

    public int Connections => Volatile.Read(ref _connections);

    public int Start()
    {
        Orv.Advanced.ServerSocketFactory = () => new ServerSocketWs();
        var server = new GameObject("Master");
        server.SetActive(false);
        _host = server.AddComponent<ServerBehaviour>();
        _host.Permissions = [new PermissionEntry { Key = PermissionKey, PermissionLevel = 1 }];
        Child<QuillFactory>(server, "Storage").DatabaseFolder = _folder;
        Child<AuthModule>(server, "Auth");
        Child<ChatModule>(server, "Chat");
        server.SetActive(true);

        _host.PeerConnected += _ => Interlocked.Increment(ref _connections);
        _host.PeerDisconnected += _ => Interlocked.Decrement(ref _connections);
        _host.StartServer(0);
        return ((ServerSocketWs)_host.Socket).Port;
    }

    public void Run(ManualResetEventSlim stop)
    {
        EndpointLoop.Run(stop);
        _host?.StopServer();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A database file still held open; the folder is in the temporary directory anyway.
        }
    }

    private static T Child<T>(GameObject parent, string name)
        where T : Behaviour, new()
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform);
        return child.AddComponent<T>();
    }
}
