using System.Net.NetworkInformation;
using System.Reflection;

namespace HexKnockout.Engine;

/// <summary>The running program: quitting, frame-rate wishes, whether it has a window, its version.</summary>
public static class Application
{
    private static volatile bool _quitRequested;

    /// <summary>Raised once on the main thread when the application quits.</summary>
    public static event Action? Quitting;

    public static bool IsQuitting { get; private set; }

    /// <summary>Whether the loop keeps running while the window is not focused; servers always run.</summary>
    public static bool RunInBackground { get; set; }

    /// <summary>The wished frame rate; -1 leaves it to the platform.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>True without a window; the desktop backend clears it when it opens one.</summary>
    public static bool IsBatchMode { get; set; } = true;

    public static string Version { get; set; } = ReadVersion();

    /// <summary>Set by a platform backend to open links; headless the link is only logged.</summary>
    public static Action<string>? UrlOpener { get; set; }

    public static NetworkReachability InternetReachability =>
        NetworkInterface.GetIsNetworkAvailable()
            ? NetworkReachability.ReachableViaLocalAreaNetwork
            : NetworkReachability.NotReachable;

    internal static bool QuitRequested => _quitRequested;

    /// <summary>
    /// Asks the application to quit. On the main thread it quits at once; from another thread the
    /// loop is woken and quits on the main thread, where every Quitting handler expects to run.
    /// </summary>
    public static void Quit()
    {
        _quitRequested = true;
        if (EngineLoop.IsMainThread)
            ApplyQuit();
        else
            EngineLoop.Wake();
    }

    public static void OpenUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (UrlOpener is { } opener)
            opener(url);
        else
            EngineLog.Info($"Open URL: {url}");
    }

    internal static void ApplyQuit()
    {
        if (IsQuitting)
            return;
        IsQuitting = true;
        var handlers = Quitting;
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
                EngineLog.Exception(exception, "Quitting handler");
            }
        }
    }

    internal static void Reset()
    {
        _quitRequested = false;
        IsQuitting = false;
        RunInBackground = false;
        TargetFrameRate = -1;
    }

    private static string ReadVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            var metadata = informational.IndexOf('+', StringComparison.Ordinal);
            return metadata < 0 ? informational : informational[..metadata];
        }

        return assembly?.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
