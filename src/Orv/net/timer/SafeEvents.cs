using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Net;

/// <summary>Raises an event handler by handler, so one failing subscriber is logged and the rest still run.</summary>
internal static class SafeEvents
{
    public static void Raise(Action? handlers, string who)
    {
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
                Logs.Error($"{who} failed on {value}: {exception}");
            }
        }
    }
}
