using HexKnockout.Framework.Logging;
using Microsoft.Extensions.Logging;
using MsLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace HexKnockout.Framework.Net;

/// <summary>Passes Kestrel's warnings and errors to a framework logger; everything quieter is dropped.</summary>
internal sealed class KestrelLogBridge : ILoggerProvider
{
    // The generic host reports a failed start (a port in use, a bad certificate) here and then
    // raises it to Listen's caller, which turns it into one clear line; logging it as well would
    // print a stack trace in front of that line.
    private const string HostCategory = "Microsoft.Extensions.Hosting.Internal.Host";

    private readonly VyLogger _logger;

    public KestrelLogBridge(VyLogger logger)
    {
        _logger = logger;
    }

    public ILogger CreateLogger(string categoryName) => new CategoryLogger(_logger, categoryName == HostCategory);

    public void Dispose()
    {
    }

    private sealed class CategoryLogger(VyLogger logger, bool startFailuresAreRaised) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(MsLogLevel logLevel) => logLevel >= MsLogLevel.Warning;

        public void Log<TState>(MsLogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel) || (startFailuresAreRaised && exception != null))
                return;
            var text = "Kestrel: " + formatter(state, exception) + (exception == null ? "" : " " + exception);
            if (logLevel >= MsLogLevel.Error)
                logger.Error(text);
            else
                logger.Warn(text);
        }
    }
}
