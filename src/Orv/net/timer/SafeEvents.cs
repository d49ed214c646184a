/*
 * Walks a delegate's invocation list synchronously on the caller's thread, in subscription order,
 * with a separate try block around each call. Delegates are immutable, so a handler that
 * subscribes or unsubscribes during a raise affects only later raises. The overloads differ just
 * in how many arguments they pass on.
 */
using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Net;

/// <summary>Raises an event handler by handler, so one failing subscriber is logged and the rest still run.</summary>
internal static class SafeEvents
{
    public static void Raise(Action? handlers, string who)
    {
        // An event without subscribers is a null delegate, so raising it does nothing.
        if (handlers == null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception exception)
            {
                Logs.Error($"{who} failed: {exception}");
            }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T value, string who)
    {
        if (handlers == null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T>)handler)(value);
            }
            catch (Exception exception)
            {
                // The value joins the log line: tick 7 gives "A tick subscriber failed on 7: ...".
                Logs.Error($"{who} failed on {value}: {exception}");
            }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 first, T2 second, string who)
    {
        if (handlers == null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T1, T2>)handler)(first, second);
            }
            catch (Exception exception)
            {
                // Only the first argument is logged; the second is left out.
                Logs.Error($"{who} failed on {first}: {exception}");
            }
        }
    }
}
