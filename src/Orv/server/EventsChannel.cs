using HexKnockout.Engine;
using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Server;

/// <summary>A small in-process publish/subscribe bus; <see cref="FireWithPromise(string, object?)"/> lets handlers learn when the announced work ends.</summary>
public sealed partial class EventsChannel
{
    private readonly bool _catchExceptions;
    private readonly Dictionary<string, List<EventHandler>> _handlers = new();
    private readonly List<(string EventName, EventHandler Handler)> _sceneBound = new();
    private bool _watchingScenes;
    private int _eventId;

    public EventsChannel(string name, bool catchExceptions)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        _catchExceptions = catchExceptions;
    }

    /// <summary>A subscriber; missing arguments arrive as null.</summary>
    public delegate void EventHandler(object? arg1, object? arg2);

    public string Name { get; }

    public bool Fire(string eventName) => Fire(eventName, null, null);

    public bool Fire(string eventName, object? arg1) => Fire(eventName, arg1, null);

    /// <summary>Calls the event's handlers in subscription order; false when nobody is subscribed.</summary>
    public bool Fire(string eventName, object? arg1, object? arg2)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (!_handlers.TryGetValue(eventName, out var handlers) || handlers.Count == 0)
            return false;

        // Handlers may subscribe or unsubscribe while the event runs; that takes effect next time.
        foreach (var handler in handlers.ToArray())
        {
            if (!_catchExceptions)
            {
                handler(arg1, arg2);
                continue;
            }

            try
            {
                handler(arg1, arg2);
            }
            catch (Exception e)
            {
                // A faulty screen must not stop the other subscribers; the fault is logged instead.
                Logs.Error(e);
            }
        }

        return true;
    }

    public Promise FireWithPromise(string eventName) => FireWithPromise(eventName, null);

    /// <summary>Fires with a new promise as the first argument; the caller finishes it when its work is done.</summary>
    public Promise FireWithPromise(string eventName, object? arg)
    {
        var promise = new Promise(_eventId++);
        Fire(eventName, promise, arg);
        return promise;
    }

    public void SubscribeManual(string eventName, EventHandler handler)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(handler);
        if (!_handlers.TryGetValue(eventName, out var handlers))
        {
            handlers = new List<EventHandler>();
            _handlers[eventName] = handlers;
        }

        handlers.Add(handler);
    }

    /// <summary>
    /// Subscribes until the active scene is unloaded, so screens need not unsubscribe by hand.
    /// With no scene loaded yet there is nothing to outlive, and the handler stays like a manual one.
    /// </summary>
    public void Subscribe(string eventName, EventHandler handler)
    {
        SubscribeManual(eventName, handler);
        if (!SceneManager.ActiveScene.IsValid)
            return;

        _sceneBound.Add((eventName, handler));
        if (!_watchingScenes)
        {
            _watchingScenes = true;
            SceneManager.SceneUnloaded += OnSceneUnloaded;
            // An engine reset destroys every object just as a scene change does.
            EngineLoop.Resetting += DropSceneBound;
        }
    }

    public void Unsubscribe(string eventName, EventHandler handler)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(handler);
        if (_handlers.TryGetValue(eventName, out var handlers))
            handlers.Remove(handler);
    }

    /// <summary>Drops every subscription.</summary>
    public void Destroy()
    {
        _handlers.Clear();
        _sceneBound.Clear();
        StopWatchingScenes();
    }

    private void OnSceneUnloaded(Scene scene) => DropSceneBound();

    private void DropSceneBound()
    {
        StopWatchingScenes();
        var bound = _sceneBound.ToArray();
        _sceneBound.Clear();
        foreach (var (eventName, handler) in bound)
            Unsubscribe(eventName, handler);
    }

    private void StopWatchingScenes()
    {
        if (!_watchingScenes)
            return;
        _watchingScenes = false;
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
        EngineLoop.Resetting -= DropSceneBound;
    }
}
