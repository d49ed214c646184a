using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Matchmaker;

/// <summary>
/// The master's list of public games, gathered from every games provider it knows. Its settings
/// come from the "MatchmakerModule" section of the deployment's configuration.
/// </summary>
public class MatchmakerModule : ServerModuleBehaviour
{
    /// <summary>
    /// The most bytes a games list answer may take, header room included below the clients' own
    /// message limit: a client closes its master connection on a message larger than it accepts.
    /// Entries past it are left out.
    /// </summary>
    public int MaxAnswerBytes = ServerSocketWs.DefaultMaxMessageSize - 1024;

    private readonly List<IGamesProvider> _gameProviders = new();

    public MatchmakerModule()
    {
        AddOptionalDependency<RoomsModule>();
    }

    public VyLogger Logger { get; } = Orv.Create.Logger(nameof(MatchmakerModule));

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

    protected override void Awake()
    {
        base.Awake();
        OrvSettings.Apply(this);
    }

    /// <summary>
    /// Answers every provider's games, in order, up to <see cref="MaxAnswerBytes"/>. The request's
    /// filters are not read: no provider leaves games out by them, and reading what a client sends
    /// for nothing only costs the master time and memory.
    /// </summary>
    protected virtual void HandleFindGames(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var filters = new Dictionary<string, string>();
        var games = new List<GameInfoPacket>();
        var size = sizeof(int);
        var left = 0;
        foreach (var provider in _gameProviders)
        {
            foreach (var game in provider.GetPublicGames(message.Peer, filters))
            {
                var gameSize = game.ToBytes().Length;
                if (left > 0 || size + gameSize > MaxAnswerBytes)
                {
                    left++;
                    continue;
                }

                size += gameSize;
                games.Add(game);
            }
        }

        if (left > 0)
            Logger.Warn($"The games list holds more than an answer may carry: left out {left} of {games.Count + left} games");
        message.Respond(games.ToBytes(), ResponseStatus.Success);
    }
}
