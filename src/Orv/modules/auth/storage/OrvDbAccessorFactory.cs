using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Modules.Auth.Storage;

/// <summary>
/// The storage implementations of this process, by the interface they implement. Modules look
/// their storage up here per request, so storage registered at server start is always found.
/// </summary>
public sealed class OrvDbAccessorFactory
{
    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(OrvDbAccessorFactory));

    private readonly Dictionary<Type, object> _accessors = [];

    public void SetAccessor<T>(object access)
    {
        ArgumentNullException.ThrowIfNull(access);
        if (_accessors.ContainsKey(typeof(T)))
            _logger.Warn($"Database accessor of type {typeof(T).Name} was overwriten");
        _accessors[typeof(T)] = access;
    }

    public T? GetAccessor<T>()
        where T : class =>
        _accessors.TryGetValue(typeof(T), out var access) ? access as T : null;

    /// <summary>Forgets every accessor; for tests that start servers over fresh storage.</summary>
    internal void Clear() => _accessors.Clear();
}
