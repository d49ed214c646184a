namespace HexKnockout.Framework.Logging;

/// <summary>
/// The process-wide registry of named loggers. Lines logged before <see cref="Initialize"/> are
/// pooled (the latest <see cref="InitializationPoolSize"/> of them) and written out once it runs.
/// </summary>
public static class LogManager
{
    private static readonly Dictionary<string, VyLogger> _loggers = new();
    private static readonly Queue<PooledLog> _pooledLogs = new();
    private static readonly LogHandler _poolingOutput = PoolLog;
    private static LogHandler? _appenders;

    public static bool EnableCurrentClassLogger { get; set; } = true;

    public static LogLevel GlobalLogLevel { get; set; } = LogLevel.All;

    public static LogLevel ForceLogLevel { get; set; } = LogLevel.Off;

    public static bool IsInitialized { get; private set; }

    public static int InitializationPoolSize { get; set; } = 100;

    public static void Initialize(IEnumerable<LogHandler> appenders, LogLevel globalLogLevel)
    {
        ArgumentNullException.ThrowIfNull(appenders);
        GlobalLogLevel = globalLogLevel;
        foreach (var appender in appenders)
            AddAppender(appender);
        IsInitialized = true;

        foreach (var logger in _loggers.Values)
            logger.RemoveOutput(_poolingOutput);

        foreach (var entry in _pooledLogs)
            entry.VyLogger.Log(entry.LogLevel, entry.Message);
        _pooledLogs.Clear();
    }

    public static void AddAppender(LogHandler appender)
    {
        ArgumentNullException.ThrowIfNull(appender);
        _appenders += appender;
        foreach (var logger in _loggers.Values)
            logger.AddOutput(appender);
    }

    public static VyLogger GetLogger(string name) => GetLogger(name, true);

    public static VyLogger GetLogger(string name, bool poolUntilInitialized)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_loggers.TryGetValue(name, out var logger))
        {
            logger = CreateLogger(name);
            _loggers[name] = logger;
        }

        // One pooling output per logger: a logger fetched twice would otherwise pool every line
        // twice, and initialisation would leave a copy behind that keeps pooling for ever.
        if (!IsInitialized && poolUntilInitialized)
        {
            logger.RemoveOutput(_poolingOutput);
            logger.AddOutput(_poolingOutput);
        }

        return logger;
    }

    public static VyLogger CreateLogger(string name)
    {
        var logger = new VyLogger(name) { LogLevel = GlobalLogLevel };
        if (_appenders != null)
            logger.AddOutput(_appenders);
        return logger;
    }

    /// <summary>
    /// For tests: gives the registry its state at process start until the returned scope is
    /// disposed, which brings back the loggers, outputs, pool and levels it had before.
    /// </summary>
    internal static IDisposable IsolateForTests()
    {
        // Read first: touching Logs may register its logger, which must be part of what is saved.
        var logsLogger = Logs.Logger;
        var saved = new RegistryState(
            _loggers.ToArray(), _pooledLogs.ToArray(), _appenders, EnableCurrentClassLogger,
            GlobalLogLevel, ForceLogLevel, IsInitialized, InitializationPoolSize, logsLogger);
        _loggers.Clear();
        _pooledLogs.Clear();
        _appenders = null;
        EnableCurrentClassLogger = true;
        GlobalLogLevel = LogLevel.All;
        ForceLogLevel = LogLevel.Off;
        IsInitialized = false;
        InitializationPoolSize = 100;
        Logs.Logger = GetLogger("Logs");
        return saved;
    }

    private static void PoolLog(VyLogger logger, LogLevel level, object? message)
    {
        if (InitializationPoolSize <= 0)
            return;

        var entry = _pooledLogs.Count < InitializationPoolSize ? new PooledLog() : _pooledLogs.Dequeue();
        entry.Date = DateTime.Now;
        entry.LogLevel = level;
        entry.VyLogger = logger;
        entry.Message = message;
        _pooledLogs.Enqueue(entry);
    }

    private sealed record RegistryState(
        KeyValuePair<string, VyLogger>[] Loggers,
        PooledLog[] PooledLogs,
        LogHandler? Appenders,
        bool EnableCurrentClassLogger,
        LogLevel GlobalLogLevel,
        LogLevel ForceLogLevel,
        bool IsInitialized,
        int InitializationPoolSize,
        VyLogger LogsLogger) : IDisposable
    {
        public void Dispose()
        {
            _loggers.Clear();
            foreach (var (name, logger) in Loggers)
                _loggers[name] = logger;
            _pooledLogs.Clear();
            foreach (var entry in PooledLogs)
                _pooledLogs.Enqueue(entry);
            _appenders = Appenders;
            LogManager.EnableCurrentClassLogger = EnableCurrentClassLogger;
            LogManager.GlobalLogLevel = GlobalLogLevel;
            LogManager.ForceLogLevel = ForceLogLevel;
            LogManager.IsInitialized = IsInitialized;
            LogManager.InitializationPoolSize = InitializationPoolSize;
            Logs.Logger = LogsLogger;
        }
    }
}
