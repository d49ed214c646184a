using System.ComponentModel;
using System.Diagnostics;

namespace HexKnockout.Engine.Desktop;

/// <summary>
/// Opens links in the desktop's browser. Only absolute http and https addresses are handed to the
/// shell, so a link can never start a program or open a local file.
/// </summary>
public static class BrowserLauncher
{
    public static void Open(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            EngineLog.Warning($"Not opening \"{url}\": only http and https links are opened.");
            return;
        }

        try
        {
            using var browser = Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true });
            EngineLog.Info($"Opened {uri.AbsoluteUri} in the browser");
        }
        catch (Exception exception) when (exception is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            EngineLog.Warning($"No browser could open {uri.AbsoluteUri}: {exception.Message}");
        }
    }
}
