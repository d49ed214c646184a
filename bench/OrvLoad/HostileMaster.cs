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
    private MasterObject? _master;

    public int Connections => _master?.Connections ?? 0;

    public int Start()
    {
        _master = new MasterObject(() => new ServerSocketWs());
        _master.Host.Permissions = [new PermissionEntry { Key = PermissionKey, PermissionLevel = 1 }];
        _master.Add<QuillFactory>("Storage").DatabaseFolder = _folder;
        _master.Add<AuthModule>("Auth");
        _master.Add<ChatModule>("Chat");
        return _master.Start();
    }

    public void Run(ManualResetEventSlim stop)
    {
        _master?.Run(stop);
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A database file still held open; the folder is in the temporary directory anyway.
        }
    }
}
