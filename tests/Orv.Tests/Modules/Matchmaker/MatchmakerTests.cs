/*
 * Checks the games list that the matchmaker puts together from its providers, and how its client
 * reports failures. The network is built with the rooms module and a small extra provider that
 * offers one fixed lobby, so tests can see both the order and the merging of entries. Most tests
 * register rooms, ask through the FindGames helper and compare the entries; those that care about
 * raw bytes send the request themselves.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Modules.Matchmaker;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.Modules.Rooms;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Matchmaker;

public sealed class MatchmakerTests : FrameworkTest
{
    private readonly RoomsNetwork _net;

    /// <summary>
    /// The extra provider is a component on a game object of its own, handed to the network when
    /// that is built.
    /// </summary>
    public MatchmakerTests() => _net = new RoomsNetwork(new GameObject("Lobbies").AddComponent<OneLobby>());

    public override void Dispose()
    {
        _net.Dispose();
        base.Dispose();
    }

    [Fact]
    public void PublicRoomsAreListedWithTheirDetailsBeforeTheOtherProvidersEntries()
    {
        var room = _net.Register(new RoomOptions
        {
            Name = "Arena",
            RoomIp = "10.0.0.5",
            RoomPort = 1500,
            MaxPlayers = 4,
            Password = "pw",
            IsPublic = true,
            Properties = new() { ["map"] = "hex" },
        });
        // Public through its property alone, with the typed flag left unset.
        _net.Register(new RoomOptions { Name = "Second", Properties = new() { [OrvDictKeys.IsPublic] = "true" } });
        // The property wins over the typed flag: "false" hides a room whose IsPublic is true.
        _net.Register(new RoomOptions { Name = "Hidden", IsPublic = true, Properties = new() { [OrvDictKeys.IsPublic] = "false" } });
        var player = _net.Connect();
        // Asking for access is followed by validating the token, which makes the player count as
        // online; the expected count of 1 below depends on it.
        var access = _net.RequestAccess(player, room.RoomId, "pw").Access!;
        _net.Validate(room, access.Token);

        // No room carries this region, yet all public ones are expected, because filters have no
        // effect.
        var games = FindGames(_net.Connect(), new() { ["region"] = "nowhere" });

        Assert.Equal(["Arena", "Second", "Lobby"], games.Select(game => game.Name));
        var arena = games[0];
        Assert.Equal((GameInfoType.Room, room.RoomId, "10.0.0.5:1500", 4, 1, true),
            (arena.Type, arena.Id, arena.Address, arena.MaxPlayers, arena.OnlinePlayers, arena.IsPasswordProtected));
        Assert.Equal("hex", arena.Properties!["map"]);
        Assert.False(games[1].IsPasswordProtected);
        Assert.Equal(GameInfoType.Lobby, games[2].Type);
    }

    [Fact]
    public void WithoutPublicRoomsOnlyTheOtherProvidersAnswer()
    {
        // Default options leave a room unlisted.
        _net.Register(new RoomOptions());

        var games = FindGames(_net.Connect(), []);

        Assert.Equal("Lobby", Assert.Single(games).Name);
    }

    [Fact]
    public void TheFiltersAreNotReadSoABodyThatIsNoFilterMapStillGetsTheList()
    {
        _net.Register(new RoomOptions { IsPublic = true });

        // Sent as raw bytes because the client's own call can only send a well-formed map.
        var answer = _net.Request(_net.Connect(), OrvOpCodes.FindGames, [0x7f, 0xff, 0xff, 0xff, 1, 2]);

        Assert.Equal(ResponseStatus.Success, answer.Status);
    }

    [Fact]
    public void AnAnswerNeverExceedsItsLimitAndTheGamesLeftOutAreLogged()
    {
        // Each name is 86 characters long, 6 for "Room 0" and 80 of padding. Six names alone need
        // at least 516 bytes, so a limit of 400 must leave some out.
        for (var i = 0; i < 6; i++)
            _net.Register(new RoomOptions { Name = "Room " + i + new string('x', 80), IsPublic = true });
        _net.Matchmaker.MaxAnswerBytes = 400;
        byte[]? body = null;

        // Bypasses the client to get at the undecoded body, whose length is what the limit applies
        // to.
        _net.Connect().SendMessage(OrvOpCodes.FindGames, new Dictionary<string, string>().ToBytes(), (_, m) => body = m?.AsBytes());
        _net.Frames(3);

        var games = new List<GameInfoPacket>().FromBytes(body!, () => new GameInfoPacket());
        Assert.InRange(body!.Length, 1, 400);
        Assert.InRange(games.Count, 1, 5);
        // The entries kept are the first ones in registration order, without gaps; the slice cuts
        // off the padding.
        Assert.Equal(Enumerable.Range(0, games.Count).Select(i => "Room " + i), games.Select(game => game.Name[..6]));
        Assert.Contains(Log.Lines, line => line.Text.StartsWith("The games list holds more than an answer may carry: left out ", StringComparison.Ordinal));
    }

    [Fact]
    public void AProviderIsKeptOnce()
    {
        // The rooms module is already a provider, so this second add must change neither the
        // number nor the order.
        _net.Matchmaker.AddProvider(_net.Rooms);

        Assert.Equal([typeof(RoomsModule), typeof(OneLobby)], _net.Matchmaker.GameProviders.Select(p => p.GetType()));
    }

    [Fact]
    public void AskingWhileDisconnectedGivesAnEmptyListAtOnce()
    {
        List<GameInfoPacket>? games = null;

        // No frames are run, so the callback has to fire inside the call itself.
        new OrvMatchmakerClient(new InMemoryClientSocket()).FindGames(list => games = list);

        Assert.Empty(games!);
        Assert.Equal("Not connected", Assert.Single(Log.Errors).Text);
    }

    [Fact]
    public void AFailedRequestGivesAnEmptyListAndLogsTheReason()
    {
        var socket = _net.Connect();
        // Replaces the handler for this code, so the client gets a failure whose text it should
        // log.
        _net.Host.SetHandler(OrvOpCodes.FindGames, message => message.Respond("Busy", ResponseStatus.Failed));

        Assert.Empty(FindGames(socket, []));
        Assert.Equal("Busy", Assert.Single(Log.Errors).Text);
    }

    /// <summary>
    /// Runs three frames for the request and its answer. Throwing when no callback came keeps a
    /// lost answer apart from an empty list.
    /// </summary>
    private List<GameInfoPacket> FindGames(IClientSocket socket, Dictionary<string, string> filter)
    {
        List<GameInfoPacket>? games = null;
        new OrvMatchmakerClient(socket).FindGames(filter, list => games = list);
        _net.Frames(3);
        return games ?? throw new InvalidOperationException("No list of games came back");
    }

    /// <summary>
    /// Ignores both the peer and the filters, so its entry is in every untruncated answer.
    /// </summary>
    private sealed class OneLobby : ServerModuleBehaviour, IGamesProvider
    {
        public IEnumerable<GameInfoPacket> GetPublicGames(IPeer peer, Dictionary<string, string> filters) =>
            [new GameInfoPacket { Name = "Lobby", Type = GameInfoType.Lobby, Id = 0 }];
    }
}
