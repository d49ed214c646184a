using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Auth.Storage;
using HexKnockout.Framework.Modules.Lobbies;
using HexKnockout.Framework.Modules.Matchmaker;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Lobbies;

/// <summary>
/// A master with the rooms, matchmaker, spawners and lobbies modules on an in-memory port, and
/// players connected to it.
/// </summary>
internal sealed class LobbiesNetwork : MasterNetwork
{
    public const int Port = 5200;

    public LobbiesNetwork(bool demoFactories = true)
        : base(Port, frame: 0.05f, answerFrames: 2)
    {
        Lobbies = Master.AddComponent<LobbiesModule>();
        if (demoFactories)
            Lobbies.RegisterDemoFactories = true;
        Rooms = Master.AddComponent<RoomsModule>();
        Matchmaker = Master.AddComponent<MatchmakerModule>();
        Spawners = Master.AddComponent<SpawnersModule>();

        // Registered before the modules it depends on, so the dependency passes decide the order.
        Start(Lobbies, Rooms, Matchmaker, Spawners);
    }

    public LobbiesModule Lobbies { get; }

    public RoomsModule Rooms { get; }

    public MatchmakerModule Matchmaker { get; }

    public SpawnersModule Spawners { get; }

    /// <summary>A connected player logged in on the master as <paramref name="username"/>.</summary>
    public Player Player(string username)
    {
        var socket = Connect();
        var peer = MasterEnd(socket);
        peer.AddExtension<IUserExtension>(new UserExtension(peer)).Load(new AccountDataQuill { Username = username });
        return new Player(username, socket, new OrvLobbiesClient(socket, new OrvRoomsClient(socket)));
    }

    /// <summary>The lobby the master keeps under <paramref name="lobbyId"/>.</summary>
    public BaseLobby Lobby(int lobbyId) => (BaseLobby)Lobbies.Lobbies[lobbyId];

    public int Create(Player creator, string factory, Dictionary<string, string>? properties = null)
    {
        (int? Id, string? Error)? outcome = null;
        creator.Client.CreateLobby(factory, properties ?? new(), (id, error) => outcome = (id, error));
        Frames(AnswerFrames);
        Assert.True(outcome?.Id != null, outcome?.Error ?? "no answer");
        return outcome!.Value.Id!.Value;
    }

    public JoinedLobby Join(Player player, int lobbyId)
    {
        var (lobby, error) = TryJoin(player, lobbyId);
        Assert.True(lobby != null, error);
        return lobby;
    }

    public (JoinedLobby? Lobby, string? Error) TryJoin(Player player, int lobbyId)
    {
        (JoinedLobby?, string?)? outcome = null;
        player.Client.JoinLobby(lobbyId, (lobby, error) => outcome = (lobby, error));
        Frames(AnswerFrames);
        return outcome ?? (null, "no answer");
    }

    /// <summary>Runs a request that reports success and returns its outcome.</summary>
    public (bool Ok, string? Error) Succeeds(Action<SuccessCallback> operation)
    {
        (bool, string?)? outcome = null;
        operation((ok, error) => outcome = (ok, error));
        Frames(AnswerFrames);
        return outcome ?? (false, "no answer");
    }
}
