using HexKnockout.Engine;
using HexKnockout.Framework;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Server;

namespace HexKnockout.Game.Online;

/// <summary>
/// Ends the local server after <see cref="idleSeconds"/> without any client on its master, so a
/// server a player's client started does not run on for ever. Spawners and game servers, which
/// present a permission key, are no clients. Its setting comes from the "LocalServer" section.
/// </summary>
public sealed class IdleShutdown : Behaviour
{
    public const string SETTINGS_SECTION = "LocalServer";

    private static readonly VyLogger _logger = Orv.Create.Logger(nameof(IdleShutdown), LogLevel.Info);

    private bool _announced;

    /// <summary>Seconds the master may go without a client before the process quits.</summary>
    public float idleSeconds = 300f;

    /// <summary>Seconds without a client so far.</summary>
    public float Idle { get; private set; }

    /// <summary>Clients on the process's master now; null while it does not run.</summary>
    public Func<int?> Clients { get; set; } = () =>
        MasterServerBehaviour.Instance is { IsRunning: true } master ? CountClients(master) : null;

    /// <summary>Clients connected to the master: peers of permission level 0.</summary>
    public static int CountClients(ServerBehaviour master)
    {
        ArgumentNullException.ThrowIfNull(master);
        var clients = 0;
        foreach (var peer in master.ConnectedPeers.Values)
        {
            if ((peer.GetExtension<PeerSecurityExtension>()?.PermissionLevel ?? 0) <= 0)
                clients++;
        }

        return clients;
    }

    protected override void Awake() => OrvSettings.Apply(this, SETTINGS_SECTION);

    protected override void Update()
    {
        var clients = Clients();
        if (clients == null || Application.IsQuitting)
            return;
        if (clients > 0)
        {
            Idle = 0f;
            _announced = false;
            return;
        }

        if (!_announced)
        {
            _announced = true;
            _logger.Info($"No client is connected; the local server quits in {idleSeconds:0} s unless one comes");
        }

        Idle += Time.UnscaledDeltaTime;
        if (Idle < idleSeconds)
            return;
        _logger.Info($"No client for {idleSeconds:0} s; the local server quits");
        Application.Quit();
    }
}
