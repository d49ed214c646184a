using HexKnockout.Framework.Logging;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace HexKnockout.Framework.Net;

/// <summary>
/// The Kestrel host the framework's servers start from: no configuration files, no console logger
/// (warnings and worse go to the framework's logger) and no signal handling of its own, since the
/// engine decides when the process ends.
/// </summary>
internal static class BareKestrelHost
{
    public static WebApplicationBuilder CreateBuilder(VyLogger logger, TimeSpan shutdownTimeout)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning);
        builder.Logging.AddProvider(new KestrelLogBridge(logger));
        builder.Services.AddSingleton<IHostLifetime, EngineHostLifetime>();
        builder.Services.Configure<HostOptions>(options => options.ShutdownTimeout = shutdownTimeout);
        return builder;
    }
}
