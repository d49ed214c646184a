/*
 * Answers the status server's HTTP requests: the page's files, the metrics as Prometheus text and
 * the same state as JSON. BuildApp sets up a Kestrel host whose requests all go to
 * HandleRequestAsync. That handler rejects by method, path and token in turn, and only then waits
 * for a snapshot of the master's state, which it writes in the format the path asks for.
 * BoundPortOf and FormatHost give the parts of the address the server can be reached at, and
 * StopApp ends the host.
 */
using System.Net;
using System.Reflection;
using System.Text.Json;
using HexKnockout.Framework.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace HexKnockout.Framework.Server;

public sealed partial class StatusServer
{
    // The page's files, served from the assembly so the page needs nothing from outside the master.
    private static readonly Dictionary<string, (string Resource, string ContentType)> _pageFiles = new(StringComparer.Ordinal)
    {
        ["/"] = ("status/StatusPage.html", "text/html; charset=utf-8"),
        ["/status.css"] = ("status/StatusPage.css", "text/css; charset=utf-8"),
        ["/status.js"] = ("status/StatusPage.js", "text/javascript; charset=utf-8"),
    };

    private static readonly TimeSpan _shutdownTimeout = TimeSpan.FromSeconds(1);

    /// <summary>A bare host of its own, apart from the WebSocket server's, on the one address the settings give.</summary>
    private WebApplication BuildApp(IPAddress address, StatusSnapshots snapshots)
    {
        var builder = BareKestrelHost.CreateBuilder(Logger, _shutdownTimeout);
        builder.WebHost.ConfigureKestrel(options =>
        {
            options.AddServerHeader = false;
            // With port 0 Kestrel picks a free port, which BoundPortOf can read back once the app
            // has started.
            options.Listen(address, Port);
        });

        var app = builder.Build();
        // Token and timeout are read once and captured by the handler, so changing the settings
        // later does not affect an app already built.
        var token = AccessToken;
        var timeout = TimeSpan.FromSeconds(SnapshotTimeout);
        app.Run(context => HandleRequestAsync(context, snapshots, token, timeout));
        return app;
    }

    private async Task HandleRequestAsync(HttpContext context, StatusSnapshots snapshots, string token, TimeSpan timeout)
    {
        var response = context.Response;
        response.Headers.CacheControl = "no-store";
        response.Headers.XContentTypeOptions = "nosniff";
        // HEAD takes the same path as GET; Kestrel discards the body written for it.
        if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            response.Headers.Allow = "GET, HEAD";
            return;
        }

        var path = context.Request.Path.Value ?? "/";
        if (_pageFiles.TryGetValue(path, out var file))
        {
            // The page itself holds no data, so it is served to anyone; its data comes with the token.
            response.Headers.ContentSecurityPolicy = "default-src 'self'; frame-ancestors 'none'";
            response.ContentType = file.ContentType;
            // The resource names in the table must match the embedded ones exactly: a name that is
            // not found yields null, and the copy below would throw.
            await using var stream = typeof(StatusServer).Assembly.GetManifestResourceStream(file.Resource)!;
            await stream.CopyToAsync(response.Body, context.RequestAborted).ConfigureAwait(false);
            return;
        }

        if (path is not ("/metrics" or "/status.json"))
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        // Checked before a snapshot is requested, so a caller without the token causes no work on
        // the main loop.
        if (!StatusAccess.IsAllowed(token, context.Request.Headers.Authorization))
        {
            response.StatusCode = StatusCodes.Status401Unauthorized;
            response.Headers.WWWAuthenticate = StatusAccess.Scheme;
            return;
        }

        MasterStatus status;
        try
        {
            // The timeout ends only this wait, not the snapshot itself. Nothing of the body is
            // written yet, so each failure below can still choose its status code.
            status = await snapshots.NextAsync().WaitAsync(timeout, context.RequestAborted).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            Logger.Warn($"A status request for {path} got no answer from the main loop within {timeout.TotalSeconds} s");
            response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }
        catch (OperationCanceledException)
        {
            response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }
        catch (Exception e)
        {
            Logger.Error($"The master's state could not be read for {path}: {e}");
            response.StatusCode = StatusCodes.Status500InternalServerError;
            return;
        }

        // Only two paths get this far, so the other branch is always "/status.json".
        if (path == "/metrics")
        {
            response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
            await StatusGauges.ExportAsync(status, response.Body, context.RequestAborted).ConfigureAwait(false);
        }
        else
        {
            response.ContentType = "application/json; charset=utf-8";
            await JsonSerializer.SerializeAsync(response.Body, status, StatusJsonContext.Default.MasterStatus, context.RequestAborted)
                .ConfigureAwait(false);
        }
    }

    private static int BoundPortOf(WebApplication app, int requested)
    {
        var addresses = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault();
        return first != null && Uri.TryCreate(first, UriKind.Absolute, out var uri) ? uri.Port : requested;
    }

    /// <summary>
    /// An IPv6 address needs brackets in a URL, or its colons would run into the port's: ::1
    /// becomes [::1].
    /// </summary>
    private static string FormatHost(IPAddress address) =>
        address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? "[" + address + "]" : address.ToString();

    /// <summary>
    /// Blocks the calling thread until the host has stopped and is disposed. A graceful stop that
    /// is cut short is only logged; any other failure reaches the caller, after the disposal.
    /// </summary>
    private void StopApp(WebApplication app)
    {
        try
        {
            app.StopAsync().GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            Logger.Warn("Status requests that did not finish in time were cut");
        }
        finally
        {
            ((IAsyncDisposable)app).DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
