/*
 * Checks the lobby client's own behaviour: early failures without a connection, the joined-lobby
 * copy it keeps in step with the master, and the events and listener calls that follow. Most tests
 * create a lobby through the network helper, join it as Ann and then run frames so that messages
 * get across. Some send messages straight from the master's end of Ann's connection, to give the
 * client input that the modules would not produce in that situation.
 */
using HexKnockout.Framework.Modules.Lobbies;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Lobbies;

public sealed class LobbiesClientTests : FrameworkTest
{
    private readonly LobbiesNetwork _net;
    private readonly Player _ann;

    public LobbiesClientTests()
    {
        _net = new LobbiesNetwork();
        _ann = _net.Player("Ann");
    }

    /// <summary>
    /// The network goes first, while the base class set-up it was built on still stands.
    /// </summary>
    public override void Dispose()
    {
        _net.Dispose();
        base.Dispose();
    }

    [Fact]
    public void RequestsThatNeedAConnectionAnswerAtOnceWithoutOne()
    {
        var client = new OrvLobbiesClient(new InMemoryClientSocket(), new OrvRoomsClient(new InMemoryClientSocket()));
        var properties = new Dictionary<string, string>();
        // Each outcome is joined into one string: a null result adds nothing, while a false flag
        // gives "FalseNot connected".
        var outcomes = new List<string?>();

        client.CreateLobby(DemoLobbyFactories.OneVsOneId, properties, (id, error) => outcomes.Add(id + error));
        client.SetReadyStatus(true, (ok, error) => outcomes.Add(ok + error));
        client.GetLobbyRoomAccess(new(), (access, error) => outcomes.Add(access + error));

        // No frames have run, so all three callbacks came within their calls.
        Assert.Equal(["Not connected", "FalseNot connected", "Not connected"], outcomes);
        // CreateLobby writes the factory id into the caller's dictionary, but not when it fails
        // for want of a connection.
        Assert.Empty(properties);
    }

    [Fact]
    public void AJoinWithoutAConnectionFailsThroughTheRequestLayer()
    {
        var client = new OrvLobbiesClient(new InMemoryClientSocket(), new OrvRoomsClient(new InMemoryClientSocket()));
        (JoinedLobby?, string?)? outcome = null;

        client.JoinLobby(0, (lobby, error) => outcome = (lobby, error));
        // JoinLobby has no connection check with its own text, so the failure comes from the layer
        // below as "Unknown Error".
        _net.Frames(2);

        Assert.Equal((null, "Unknown Error"), outcome);
    }

    [Fact]
    public void CreatingWritesTheFactoryIntoTheCallersProperties()
    {
        var properties = new Dictionary<string, string> { [OrvDictKeys.LobbyName] = "Mine" };

        _net.Create(_ann, DemoLobbyFactories.DeathmatchId, properties);

        Assert.Equal(DemoLobbyFactories.DeathmatchId, properties[OrvDictKeys.LobbyFactoryId]);
        // Lobby ids start at 0, so this is the lobby just created.
        Assert.Equal(DemoLobbyFactories.DeathmatchId, _net.Lobby(0).Properties[OrvDictKeys.LobbyFactoryId]);
    }

    [Theory]
    [InlineData("Deathmatch", null)]
    [InlineData("Nope", "Failed to create lobby: Unavailable lobby factory")]
    public void CreateAndJoinGivesTheJoinedLobbyOrSaysWhichStepFailed(string factory, string? error)
    {
        (JoinedLobby? Lobby, string? Error)? outcome = null;

        _ann.Client.CreateAndJoin(factory, new(), (lobby, e) => outcome = (lobby, e));
        // Two requests follow each other here, create and then join, at two frames per answer.
        _net.Frames(4);

        Assert.Equal(error, outcome?.Error);
        Assert.Equal(error == null ? "Ann" : null, outcome?.Lobby?.Data.CurrentUserUsername);
    }

    [Fact]
    public void JoiningTheSameLobbyAgainOnOneConnectionGivesBackTheFirstCopy()
    {
        var id = _net.Create(_ann, DemoLobbyFactories.DeathmatchId);
        // Bob stays in, so the lobby still has a member when Ann leaves and comes back.
        _net.Join(_net.Player("Bob"), id);
        var joinedEvents = new List<JoinedLobby>();
        _ann.Client.LobbyJoined += joinedEvents.Add;
        var first = _net.Join(_ann, id);
        first.Leave();
        _net.Frames(2);

        var second = _net.Join(_ann, id);

        Assert.Same(first, second);
        // The second join succeeds but raises no further LobbyJoined event.
        Assert.Same(first, Assert.Single(joinedEvents));
        Assert.Same(first, _ann.Client.LastJoinedLobby);
        // The returned object is the first copy as it stood, including the flag set by the leave
        // in between.
        Assert.True(first.HasLeft);
    }

    [Fact]
    public void ALeftLobbyMessageCountsOnlyForItsOwnLobby()
    {
        var id = _net.Create(_ann, DemoLobbyFactories.DeathmatchId);
        var lobby = _net.Join(_ann, id);
        var listener = new RecordingListener();
        lobby.SetListener(listener);
        // Sending from here bypasses the lobbies module, so Ann remains a member on the master
        // throughout.
        var masterEnd = _net.MasterEnd(_ann.Socket);

        // The message carries a lobby id; id + 1 belongs to another lobby, so this copy must not
        // react.
        masterEnd.SendMessage(MessageHelper.Create(OrvOpCodes.LeftLobby, id + 1), DeliveryMethod.Reliable);
        _net.Frames(2);
        Assert.False(lobby.HasLeft);

        masterEnd.SendMessage(MessageHelper.Create(OrvOpCodes.LeftLobby, id), DeliveryMethod.Reliable);
        _net.Frames(2);
        Assert.True(lobby.HasLeft);
        Assert.Equal(["initialize " + id, "lobby left"], listener.Calls);
    }

    /// <summary>
    /// The meaning of value depends on the op code: a team, a ready flag or a property key, and
    /// nothing for a member who left. The "Pirates" row names a real member, so there the team is
    /// the unknown part.
    /// </summary>
    [Theory]
    [InlineData(OrvOpCodes.LobbyMemberChangedTeam, "Ghost", "Team Red")]
    [InlineData(OrvOpCodes.LobbyMemberChangedTeam, "Ann", "Pirates")]
    [InlineData(OrvOpCodes.LobbyMemberReadyStatusChange, "Ghost", "True")]
    [InlineData(OrvOpCodes.LobbyMemberLeft, "Ghost", "")]
    [InlineData(OrvOpCodes.LobbyMemberPropertyChanged, "Ghost", "hat")]
    public void MessagesNamingUnknownMembersOrTeamsAreIgnored(short opCode, string name, string value)
    {
        var id = _net.Create(_ann, DemoLobbyFactories.OneVsOneId);
        var lobby = _net.Join(_ann, id);
        var listener = new RecordingListener();
        lobby.SetListener(listener);
        // Comparing the serialized lobby before and after catches a change in any field that is
        // written to the packet.
        var before = Hex.Of(lobby.Data.ToBytes());
        // Each op code has its own payload; one of the wrong shape would fail on reading and not
        // test the unknown name.
        var message = opCode switch
        {
            OrvOpCodes.LobbyMemberLeft => MessageHelper.Create(opCode, name),
            OrvOpCodes.LobbyMemberPropertyChanged => MessageHelper.Create(opCode,
                new LobbyMemberPropChangePacket { LobbyId = id, Username = name, Property = value, Value = "x" }),
            _ => MessageHelper.Create(opCode, new StringPairPacket { A = name, B = value }),
        };

        _net.MasterEnd(_ann.Socket).SendMessage(message, DeliveryMethod.Reliable);
        _net.Frames(2);

        Assert.Equal(before, Hex.Of(lobby.Data.ToBytes()));
        Assert.Equal(["initialize " + id], listener.Calls);
    }

    [Fact]
    public void AMemberWhoLeftStaysInTheCopyAndTheListenerHearsOfIt()
    {
        var id = _net.Create(_ann, DemoLobbyFactories.OneVsOneId);
        var lobby = _net.Join(_ann, id);
        var listener = new RecordingListener();
        lobby.SetListener(listener);
        var bob = _net.Player("Bob");
        var bobLobby = _net.Join(bob, id);
        bobLobby.SetMyProperty("hat", "red");
        _net.Frames(2);

        bobLobby.Leave();
        _net.Frames(2);

        // The list is compared in order, so the property change must be reported between the join
        // and the leave.
        Assert.Equal(["initialize " + id, "joined Bob", "property Bob hat=red", "left Bob"], listener.Calls);
        // Leaving does not remove Bob from the copy's members, so his last properties can still be
        // read.
        Assert.Equal("red", lobby.Members["Bob"].Properties["hat"]);
    }

    [Fact]
    public void AFailedLeaveIsLoggedAndStillCallsBack()
    {
        var client = new OrvLobbiesClient(new InMemoryClientSocket(), new OrvRoomsClient(new InMemoryClientSocket()));
        var calledBack = false;

        client.LeaveLobby(0, () => calledBack = true);
        _net.Frames(2);

        Assert.True(calledBack);
        // The leave callback has no arguments, so the log is where the failure can be seen.
        Assert.Contains(Log.Errors, line => line.Text == "Something went wrong when trying to leave a lobby");
    }
}
