/*
 * Hosts the WebSocket endpoint on Kestrel, where one HTTP request lasts as long as the connection
 * it is upgraded to. BuildApp wires the pipeline, and HandleRequestAsync then takes each request
 * through path, upgrade and limit checks before running a WsService on the accepted socket.
 * Requests run concurrently and share the connection counts and the refusal log. StopApp ends the
 * host first and only then disposes the certificate it served with.
 */
using System.Diagnostics;
using System.Net;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace HexKnockout.Framework.Net;

public sealed partial class ServerSocketWs
{
    // How long stopping waits for connections to finish their close handshake before cutting them.
    private static readonly TimeSpan _shutdownTimeout = TimeSpan.FromSeconds(3);

    private readonly ConnectionLimits _limits = new();
    private readonly RefusalLog _refusals = new(_logger, TimeSpan.FromSeconds(1));
    private X509Certificate2? _certificate;

    /// <summary>A bare host with one endpoint on all interfaces.</summary>
    private WebApplication BuildApp(int port, X509Certificate2? certificate)
    {
        var builder = BareKestrelHost.CreateBuilder(_logger, _shutdownTimeout);
        builder.WebHost.ConfigureKestrel(options =>
        {
            options.AddServerHeader = false;

            // Connections that have not become WebSockets yet count apart from the upgraded ones,
            // so silent sockets that never finish a handshake cannot use up the files either.
            options.Limits.MaxConcurrentConnections = MaxPendingConnections;
            options.Limits.MaxConcurrentUpgradedConnections = ConnectionCap;
            options.ListenAnyIP(port, listen =>
            {
                if (certificate != null)
                    listen.UseHttps(certificate);
            });
        });

        var app = builder.Build();
        // Must come before Run, which ends the pipeline: this middleware supplies what the
        // handler's IsWebSocketRequest and AcceptWebSocketAsync rely on.
        app.UseWebSockets(new WebSocketOptions
        {
            KeepAliveInterval = TimeSpan.FromSeconds(KeepAliveInterval),
            KeepAliveTimeout = TimeSpan.FromSeconds(KeepAliveTimeout),
        });
        app.Run(HandleRequestAsync);
        return app;
    }

    private async Task HandleRequestAsync(HttpContext context)
    {
        // The comparison is case-sensitive, so a path that differs only in case gets 404.
        if (!context.Request.Path.Equals(ServicePath, StringComparison.Ordinal))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status426UpgradeRequired;
            return;
        }

        var address = context.Connection.RemoteIpAddress ?? IPAddress.None;
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        // Null means the connection was counted and must be released exactly once; a refusal
        // counted nothing, so it returns before the try whose finally releases. With
        // MaxConnections 1000 and ConnectionCap 800, the 801st is refused.
        if (_limits.TryTake(address, Math.Min(MaxConnections, ConnectionCap), MaxConnectionsPerAddress) is { } refusal)
        {
            _refusals.Refused($"Refused a connection from {address}: {refusal}", Stopwatch.GetTimestamp());
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }

        try
        {
            System.Net.WebSockets.WebSocket socket;
            try
            {
                socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
            {
                _logger.Debug($"A WebSocket handshake from {address} failed: {e.Message}");
                return;
            }

            using (socket)
            {
                var service = new WsService(this, socket, address);
                Accept(service);
                // Awaiting keeps the request open; returning earlier would dispose the socket
                // under the running service.
                await service.RunAsync(context.RequestAborted).ConfigureAwait(false);
            }
        }
        finally
        {
            // Reached after a failed handshake too; a missed release would use up the address's
            // allowance for good.
            _limits.Release(address);
        }
    }

    private X509Certificate2? LoadCertificate()
    {
        if (string.IsNullOrEmpty(CertificatePath))
            return null;
        try
        {
            return X509CertificateLoader.LoadPkcs12FromFile(CertificatePath, CertificatePassword);
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException)
        {
            // The password is part of the configuration, never of the message.
            throw new InvalidOperationException(
                $"The TLS certificate {CertificatePath} cannot be loaded: {e.Message}", e);
        }
    }

    private static int BoundPort(WebApplication app, int requested)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault();
        if (first == null)
            return requested;

        // Kestrel writes the any-address as "[::]" or "0.0.0.0", which Uri reads as it stands.
        return Uri.TryCreate(first, UriKind.Absolute, out var uri) ? uri.Port : requested;
    }

    private void StopApp(WebApplication app)
    {
        try
        {
            // Blocks the calling thread until connections end or the shutdown timeout cancels the
            // wait, which surfaces as the exception caught below.
            app.StopAsync().GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            _logger.Warn("Connections that did not finish closing in time were cut");
        }
        finally
        {
            ((IAsyncDisposable)app).DisposeAsync().AsTask().GetAwaiter().GetResult();
            // After the host is disposed, since a TLS handshake may need the certificate until
            // then.
            _certificate?.Dispose();
            _certificate = null;
        }
    }
}
