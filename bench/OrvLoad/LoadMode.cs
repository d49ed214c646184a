namespace HexKnockout.OrvLoad;

public enum LoadMode
{
    /// <summary>Requests at a fixed number in flight per connection, for a fixed time.</summary>
    Requests,

    /// <summary>Master memory per idle connection.</summary>
    Idle,

    /// <summary>Time from Connect to the first answered request of one framework client.</summary>
    First,

    /// <summary>Child process: the in-program master.</summary>
    ServeMaster,

    /// <summary>Child process: a bare Kestrel WebSocket echo.</summary>
    ServeEcho,
}
