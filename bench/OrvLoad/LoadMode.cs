namespace HexKnockout.OrvLoad;

public enum LoadMode
{
    /// <summary>Requests at a fixed number in flight per connection, for a fixed time.</summary>
    Requests,

    /// <summary>Master memory per idle connection.</summary>
    Idle,

    /// <summary>Time from Connect to the first answered request of one framework client.</summary>
    First,

    /// <summary>Guest log-ins, key exchange and encrypted log-in on a new connection each, for a fixed time.</summary>
    Guest,

    /// <summary>A well-behaved client's round trips while one hostile connection attacks rooms, the games list and spawning.</summary>
    Hostile,

    /// <summary>Spawn request to finalized with a real master, spawner and game servers of the game program.</summary>
    Spawn,

    /// <summary>Child process: the master's host with the rooms, games-list and spawners modules.</summary>
    ServeModules,

    /// <summary>Child process: the master's host with the auth module.</summary>
    ServeMaster,

    /// <summary>Child process: a bare Kestrel WebSocket echo.</summary>
    ServeEcho,
}
