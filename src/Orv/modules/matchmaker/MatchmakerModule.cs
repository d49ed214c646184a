using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Matchmaker;

/// <summary>The master's list of public games, gathered from every games provider it knows.</summary>
public class MatchmakerModule : ServerModuleBehaviour
{
    private readonly List<IGamesProvider> _gameProviders = new();

    public MatchmakerModule()
    {
        AddOptionalDependency<RoomsModule>();
    }

    /// <summary>The providers asked for games, in the order they were added.</summary>
    public IReadOnlyList<IGamesProvider> GameProviders => _gameProviders;

    public override void Initialize(IServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        base.Initialize(server);
        _gameProviders.Clear();

        // Rooms come first, then every other registered module that lists games (the lobbies).
        // Those may initialise after this module; they are asked per request, by then ready.
        if (server.GetModule<RoomsModule>() is { } rooms)
            AddProvider(rooms);
        foreach (var provider in server.GetInitializedModules().Concat(server.GetUninitializedModules()).OfType<IGamesProvider>())
            AddProvider(provider);
        server.SetHandler(OrvOpCodes.FindGames, HandleFindGames);
    }

    /// <summary>Adds a provider; one already present is not added twice.</summary>
    public void AddProvider(IGamesProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        if (!_gameProviders.Contains(provider))
            _gameProviders.Add(provider);
    }

    protected virtual void HandleFindGames(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var filters = new Dictionary<string, string>().FromBytes(message.AsBytes());
        var games = new List<GameInfoPacket>();
        foreach (var provider in _gameProviders)
            games.AddRange(provider.GetPublicGames(message.Peer, filters));
        message.Respond(games.ToBytes(), ResponseStatus.Success);
    }
}
