/*
 * Adapts Microsoft's logging interfaces to one framework logger by being provider and logger at
 * once, so each category Kestrel asks for gets this same instance and the category name is
 * dropped. The level alone then picks between the logger's Warn and Error.
 */
using HexKnockout.Framework.Logging;
using Microsoft.Extensions.Logging;
using MsLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace HexKnockout.Framework.Net;

/// <summary>Passes Kestrel's warnings and errors to a framework logger; everything quieter is dropped.</summary>
internal sealed class KestrelLogBridge : ILoggerProvider, ILogger
{
    private readonly VyLogger _logger;

    public KestrelLogBridge(VyLogger logger)
    {
        _logger = logger;
    }

    public ILogger CreateLogger(string categoryName) => this;

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(MsLogLevel logLevel) => logLevel >= MsLogLevel.Warning;

    public void Log<TState>(MsLogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        // Repeated here because a caller may log without asking IsEnabled first.
        if (!IsEnabled(logLevel))
            return;
        // The exception is appended because formatters usually leave it out of their text.
        var text = "Kestrel: " + formatter(state, exception) + (exception == null ? "" : " " + exception);
        if (logLevel >= MsLogLevel.Error)
            _logger.Error(text);
        else
            _logger.Warn(text);
    }

    public void Dispose()
    {
    }
}
