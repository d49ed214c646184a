using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Net;

namespace HexKnockout.OrvLoad;

/// <summary>
/// The master's host on the WebSocket server socket with the auth module beneath it: requests go
/// through the same dispatch and built-in handlers, and guest log-ins through the same module, as
/// on a running master.
/// </summary>
public sealed class HostMaster : IServedEndpoint
{
    private MasterObject? _master;

    public int Connections => _master?.Connections ?? 0;

    public int Start()
    {
        // As the master's own process does, before its first socket.
        SocketCompletions.RunInline();

        // Every load connection comes from loopback, and the run bounds them itself.
        _master = new MasterObject(() => new ServerSocketWs { MaxConnectionsPerAddress = int.MaxValue, MaxConnections = int.MaxValue, MaxPendingConnections = int.MaxValue });
        _master.Add<AuthModule>("Auth");
        return _master.Start();
    }

    public void Run(ManualResetEventSlim stop) => _master?.Run(stop);
}
