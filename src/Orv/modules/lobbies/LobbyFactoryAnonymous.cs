using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>A factory made from a function, for lobby kinds that need no type of their own.</summary>
public class LobbyFactoryAnonymous : ILobbyFactory
{
    private readonly Func<LobbiesModule, Dictionary<string, string>, IPeer, ILobby?> _factory;
    private readonly LobbiesModule _module;

    public LobbyFactoryAnonymous(
        string id, LobbiesModule module, Func<LobbiesModule, Dictionary<string, string>, IPeer, ILobby?> factory)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(module);
        ArgumentNullException.ThrowIfNull(factory);
        Id = id;
        _module = module;
        _factory = factory;
    }

    public string Id { get; }

    /// <summary>The function's lobby, typed by this factory's id when the function left its type empty.</summary>
    public ILobby? CreateLobby(Dictionary<string, string> properties, IPeer creator)
    {
        ArgumentNullException.ThrowIfNull(properties);
        ArgumentNullException.ThrowIfNull(creator);
        var lobby = _factory(_module, properties, creator);
        if (lobby != null && string.IsNullOrEmpty(lobby.Type))
            lobby.Type = Id;
        return lobby;
    }
}
