using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace HexKnockout.OrvLoad;

/// <summary>
/// The baseline: Kestrel's WebSocket stack echoing each message back at once, with nothing of the
/// framework in between. Configured like the master's socket so only the framework differs.
/// </summary>
public sealed class EchoServer : IServedEndpoint
{
    private WebApplication? _app;
    private int _connections;

    public int Connections => Volatile.Read(ref _connections);

    public int Start()
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(options => options.ListenAnyIP(0));
        _app = builder.Build();
        _app.UseWebSockets();
        _app.Run(EchoAsync);
        _app.StartAsync().GetAwaiter().GetResult();
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new Uri(address).Port;
    }

    public void Run(ManualResetEventSlim stop)
    {
        stop.Wait();
        _app!.StopAsync().GetAwaiter().GetResult();
    }

    private async Task EchoAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        Interlocked.Increment(ref _connections);
        var buffer = new byte[4096];
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer.AsMemory(), CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close)
                    break;
                await socket.SendAsync(buffer.AsMemory(0, result.Count), WebSocketMessageType.Binary, result.EndOfMessage, CancellationToken.None);
            }
        }
        catch (WebSocketException)
        {
            // A load client that went away.
        }
        finally
        {
            Interlocked.Decrement(ref _connections);
        }
    }
}
