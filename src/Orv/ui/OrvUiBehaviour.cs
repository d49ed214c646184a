using HexKnockout.Engine;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Ui;

/// <summary>
/// The base of the framework's client screens: the client API objects and the local event channel
/// they talk to (the facade's own unless a builder hands in others), and the moves every window makes.
/// </summary>
public abstract class OrvUiBehaviour : Behaviour
{
    private OrvClient? _client;
    private EventsChannel? _events;

    /// <summary>The client API objects over the master connection; the facade's by default.</summary>
    public OrvClient Client
    {
        get => _client ??= Orv.Client;
        set => _client = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The channel the loading and dialog events go through; the facade's by default.</summary>
    public EventsChannel Events
    {
        get => _events ??= Orv.Events;
        set => _events = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Whether the window's object is switched on.</summary>
    public bool IsShown => GameObject.ActiveSelf && !GameObject.IsDestroyed;

    public virtual void Show() => GameObject.SetActive(true);

    public virtual void Hide() => GameObject.SetActive(false);

    /// <summary>Fires a dialog for whatever answers the dialog event; false when nothing did.</summary>
    protected bool FireDialog(DialogBoxData data) => Events.Fire(Orv.EventNames.ShowDialogBox, data);

    /// <summary>Announces work for the loading indicator; the caller finishes the promise when it is done.</summary>
    protected EventsChannel.Promise FireLoading(string? message) => Events.FireWithPromise(Orv.EventNames.ShowLoading, message);

    /// <summary>Draws the window over its siblings (the one shown last comes to the front).</summary>
    protected void BringToFront() => Transform.SetAsLastSibling();

    /// <summary>The first descendant named <paramref name="name"/> that carries a <typeparamref name="T"/>, inactive ones included.</summary>
    protected T? FindChild<T>(string name)
        where T : Component => FindChild<T>(Transform, name);

    private static T? FindChild<T>(Transform parent, string name)
        where T : Component
    {
        foreach (var child in parent.Children)
        {
            if (child.GameObject.Name == name && child.GameObject.GetComponent<T>() is { } found)
                return found;
            if (FindChild<T>(child, name) is { } deeper)
                return deeper;
        }

        return null;
    }
}
