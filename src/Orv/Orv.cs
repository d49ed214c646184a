using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework;

/// <summary>
/// The process-wide facade to the framework's services. Every member is made once, in the order
/// below, the first time any of them is used; making <see cref="Advanced"/> initialises logging.
/// </summary>
public static class Orv
{
    public const string Version = "V2.0.2";

    // An explicit static constructor keeps the runtime from making the members before first use.
    static Orv()
    {
    }

    public static OrvAdvancedSettings Advanced { get; } = new();

    public static OrvRuntime Runtime { get; } = new();

    /// <summary>The launch options of this process; tests swap in their own.</summary>
    public static OrvArgs Args { get; internal set; } = new();

    public static OrvHelper Helper { get; } = new();

    /// <summary>This process's connection to the master server; made unconnected.</summary>
    public static IClientSocket Connection { get; } = Advanced.ClientSocketFactory();

    public static OrvClient Client { get; } = new(Connection);

    public static OrvServer Server { get; } = new(Connection);

    public static OrvSecurity Security { get; } = new(Connection);

    public static OrvCreate Create { get; } = new();

    public static OrvConcurrency Concurrency { get; } = new();

    /// <summary>The local event channel; a handler's error is logged and the others still run.</summary>
    public static EventsChannel Events { get; } = new("default", true);

    public static OrvEventNames EventNames { get; } = new();
}
