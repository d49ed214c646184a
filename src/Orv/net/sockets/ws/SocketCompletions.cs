namespace HexKnockout.Framework.Net;

/// <summary>
/// The master's choice of where socket completions run. By default the runtime hands the code
/// after every completed read or write from the thread that saw it complete to the thread pool;
/// the master's receive loops only parse a frame and queue it for the main thread, so that
/// hand-over costs more than the work itself, and running it in place serves more requests per
/// core at the same latency. The runtime reads the setting once, when the process starts its
/// first asynchronous socket operation, so a process calls <see cref="RunInline"/> before that.
/// </summary>
public static class SocketCompletions
{
    /// <summary>The runtime's setting; "1" runs completions in place.</summary>
    public const string Variable = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";

    /// <summary>Runs this process's socket completions in place, unless the operator set the variable either way.</summary>
    public static void RunInline()
    {
        if (Environment.GetEnvironmentVariable(Variable) == null)
            Environment.SetEnvironmentVariable(Variable, "1");
    }
}
