using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>
/// The profile as the master server and game servers hold it: bound to a user name and, on the
/// master, to the connection of the client it belongs to.
/// </summary>
public class ObservableServerProfile : ObservableProfile
{
    public ObservableServerProfile(string username)
        : this(username, null)
    {
    }

    public ObservableServerProfile(string username, IPeer? clientPeer)
    {
        ArgumentNullException.ThrowIfNull(username);
        Username = username;
        ClientPeer = clientPeer;
    }

    public event Action<ObservableServerProfile>? ModifiedInServer;

    public event Action<ObservableServerProfile>? Disposed;

    public string Username { get; }

    public IPeer? ClientPeer { get; set; }

    public bool ShouldBeSavedToDatabase { get; set; } = true;

    /// <summary>Tells the holders the profile is gone, then forgets them and every pending change.</summary>
    public void Dispose()
    {
        Disposed?.Invoke(this);
        ModifiedInServer = null;
        Disposed = null;
        UnsavedProperties.Clear();
        ClearUpdates();
    }

    protected override void OnPropertyDirty(IObservableProperty property) => ModifiedInServer?.Invoke(this);
}
