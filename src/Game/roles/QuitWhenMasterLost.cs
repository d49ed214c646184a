using HexKnockout.Engine;
using HexKnockout.Framework;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;

namespace HexKnockout.Game;

/// <summary>
/// Quits the process when its master connection drops after it was up: a spawner or game server
/// that cannot reach its master any more has nothing left to do, and the master connection does
/// not reconnect by itself.
/// </summary>
public sealed class QuitWhenMasterLost : Behaviour
{
    private IClientSocket? _connection;

    public VyLogger Logger { get; } = Orv.Create.Logger(nameof(QuitWhenMasterLost), LogLevel.Info);

    protected override void Start()
    {
        _connection = Orv.Connection;
        _connection.Disconnected += OnDisconnected;
    }

    protected override void OnDestroy()
    {
        if (_connection != null)
            _connection.Disconnected -= OnDisconnected;
    }

    private void OnDisconnected()
    {
        if (Application.IsQuitting)
            return;
        Logger.Info("Lost the connection to the master server; quitting");
        Application.Quit();
    }
}
