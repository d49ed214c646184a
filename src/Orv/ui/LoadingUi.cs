/*
 * Keeps a line on screen for each loading promise that is still open. A loading event reaches
 * HandleEvent, which opens the indicator for the first line, has OnLoadingStarted place it and
 * subscribes to the promise; OnLoadingFinished then takes the line away and hides the indicator
 * after the last one. Lines are keyed by the promise's event id, and finished ones go to a pool
 * for reuse instead of being destroyed. Subscribing is separate from waking, so the owner can
 * connect the indicator while its object is still inactive.
 */
using HexKnockout.Engine;
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Ui;

/// <summary>
/// Answers the loading event: one line per promise until the promise is finished, shown exactly
/// while at least one line is.
/// </summary>
public class LoadingUi : OrvUiBehaviour
{
    /// <summary>How fast the spinning images of the framework's screens turn, in degrees per second.</summary>
    public const float DEGREES_PER_SECOND = 720f;

    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(LoadingUi));

    /// <summary>
    /// Lines in use by promise event id; null until the first loading event.
    /// </summary>
    private Dictionary<int, LoadingUiItem>? _visibleLoadingItems;
    /// <summary>
    /// Switched-off lines waiting for reuse; created together with the dictionary in HandleEvent.
    /// </summary>
    private Stack<LoadingUiItem>? _pool;

    public string DefaultLoadingMessage { get; set; } = "Loading...";

    /// <summary>The container the lines are placed in; the indicator's own object when not set.</summary>
    public GameObject? ItemsGroup { get; set; }

    /// <summary>Makes one line under the given container.</summary>
    public Func<GameObject, LoadingUiItem>? LoadingItemPrefab { get; set; }

    /// <summary>The image that spins while the indicator is shown (its spinner turns it).</summary>
    public Image? RotatingImage { get; set; }

    public bool HasSubscribedToEvents { get; private set; }

    /// <summary>The texts of the lines shown, top to bottom.</summary>
    public IReadOnlyList<string> VisibleLines
    {
        get
        {
            if (_visibleLoadingItems == null)
                return [];
            // Read from the container's children because the dictionary does not give the order on
            // screen. The filter leaves out pooled lines and children that are not loading lines.
            return (ItemsGroup ?? GameObject).Transform.Children
                .Select(child => child.GameObject.GetComponent<LoadingUiItem>())
                .Where(item => item != null && item.GameObject.ActiveSelf && _visibleLoadingItems.ContainsValue(item))
                .Select(item => item!.Message?.Content ?? string.Empty)
                .ToList();
        }
    }

    /// <summary>
    /// Called by the interface root and again by Awake; the flag keeps the second call from adding
    /// the handler twice.
    /// </summary>
    public void SubscribeToEvents()
    {
        if (HasSubscribedToEvents)
            return;
        HasSubscribedToEvents = true;
        Events.SubscribeManual(Orv.EventNames.ShowLoading, OnLoadingEvent);
    }

    /// <summary>
    /// Takes the promise from event to visible line. An empty or null message is replaced by the
    /// default one.
    /// </summary>
    public virtual void HandleEvent(EventsChannel.Promise promise, string? message)
    {
        ArgumentNullException.ThrowIfNull(promise);
        var text = string.IsNullOrEmpty(message) ? DefaultLoadingMessage : message;
        _visibleLoadingItems ??= new Dictionary<int, LoadingUiItem>();
        _pool ??= new Stack<LoadingUiItem>();
        // Only the first line opens the indicator and brings it forward; later ones join it where
        // it is.
        if (_visibleLoadingItems.Count == 0)
        {
            Show();
            BringToFront();
        }

        OnLoadingStarted(promise, text);
        // Still empty when no line could be made, so the indicator just opened is closed again.
        if (_visibleLoadingItems.Count == 0)
            Hide();
        // Subscribed last, so the line is already registered when OnLoadingFinished looks for it.
        promise.Subscribe(OnLoadingFinished);
    }

    /// <summary>
    /// Places one line for the promise. HandleEvent must have created the dictionary and the pool
    /// first, as both are used here without a null check.
    /// </summary>
    public virtual void OnLoadingStarted(EventsChannel.Promise promise, string message)
    {
        ArgumentNullException.ThrowIfNull(promise);
        var group = ItemsGroup ?? GameObject;
        var item = TakeLine(group);
        if (item == null)
            return;
        item.Id = promise.EventId;
        if (item.Message != null)
            item.Message.Content = message;
        // A reused line may sit anywhere among its siblings, or under an earlier container, so it
        // is moved to the bottom of the current one like a new line.
        item.Transform.SetParent(group.Transform, false);
        item.Transform.SetAsLastSibling();
        item.GameObject.SetActive(true);
        _visibleLoadingItems![promise.EventId] = item;
    }

    /// <summary>
    /// Returns the promise's line to the pool. With promises 4 and 5 open, finishing 4 leaves one
    /// line and the indicator stays; finishing 5 leaves none and hides it.
    /// </summary>
    public virtual void OnLoadingFinished(EventsChannel.Promise promise)
    {
        ArgumentNullException.ThrowIfNull(promise);
        // A promise that never got a line, or whose line is already gone, is ignored.
        if (_visibleLoadingItems == null || !_visibleLoadingItems.Remove(promise.EventId, out var item))
            return;
        item.GameObject.SetActive(false);
        _pool!.Push(item);
        if (_visibleLoadingItems.Count == 0)
            Hide();
    }

    protected override void Awake()
    {
        SubscribeToEvents();
        if (_visibleLoadingItems is not { Count: > 0 })
            Hide();
    }

    protected override void OnDestroy()
    {
        if (HasSubscribedToEvents)
            Events.Unsubscribe(Orv.EventNames.ShowLoading, OnLoadingEvent);
    }

    private void OnLoadingEvent(object? arg1, object? arg2)
    {
        if (arg1 is not EventsChannel.Promise promise)
        {
            _logger.Warn("A loading event without a promise was ignored");
            return;
        }

        HandleEvent(promise, arg2 as string);
    }

    /// <summary>
    /// Prefers a pooled line and makes a new one only when the pool is empty; null when there is no
    /// maker to call.
    /// </summary>
    private LoadingUiItem? TakeLine(GameObject group)
    {
        if (_pool!.Count > 0)
            return _pool.Pop();
        if (LoadingItemPrefab == null)
        {
            _logger.Error("You need to set a LoadingItemPrefab");
            return null;
        }

        return LoadingItemPrefab(group);
    }
}
