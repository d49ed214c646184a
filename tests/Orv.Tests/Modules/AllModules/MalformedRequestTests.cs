using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Chat;
using HexKnockout.Framework.Modules.Lobbies;
using HexKnockout.Framework.Modules.Matchmaker;
using HexKnockout.Framework.Modules.Profiles;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.Modules.Auth;

namespace HexKnockout.Framework.Tests.Modules.AllModules;

/// <summary>
/// Random and truncated bodies for every framework request, sent to a master with all its modules,
/// by a guest and by a connection that never logged in: each request gets an answer (nobody is left
/// to wait for the time-out) and the master goes on serving afterwards.
/// </summary>
public sealed class MalformedRequestTests : AuthModuleTest
{
    private const int BodiesPerOpCode = 12;

    // Reports the master takes without answering, whatever their body.
    private static readonly HashSet<short> _notifications =
    [
        OrvOpCodes.ProcessStarted,
        OrvOpCodes.ProcessKilled,
        OrvOpCodes.UpdateSpawnerProcessesCount,
        OrvOpCodes.LobbySendChatMessage,
        OrvOpCodes.UpdateServerProfile,
    ];

    public MalformedRequestTests()
    {
        Child<ProfilesModule>(Host, "Profiles");
        Child<RoomsModule>(Host, "Rooms");
        Child<MatchmakerModule>(Host, "Matchmaker");
        Child<SpawnersModule>(Host, "Spawners");
        Child<ChatModule>(Host, "Chat");
        Child<LobbiesModule>(Host, "Lobbies");

        // Random bodies are wrong keys too; the limit on guesses is tested on its own.
        Host.MaxWrongPermissionKeys = int.MaxValue;
        Start();
    }

    [Fact]
    public void EveryMalformedRequestIsAnsweredAndTheMasterGoesOn()
    {
        var (guest, auth) = NewClient();
        AccountInfoPacket? account = null;
        auth.LogInAsGuest((info, _) => account = info);
        Await(() => account);
        var stranger = Connect();
        var random = new Random(20261222);
        var unanswered = new List<string>();

        for (var opCode = OrvOpCodes.OrvStart + 1; opCode <= OrvOpCodes.UpdateClientProfile; opCode++)
        {
            if (_notifications.Contains((short)opCode))
                continue;
            foreach (var socket in new[] { guest, stranger })
            {
                for (var i = 0; i < BodiesPerOpCode; i++)
                {
                    var body = new byte[random.Next(0, 24)];
                    random.NextBytes(body);
                    ResponseStatus? status = null;
                    socket.SendMessage((short)opCode, body, (s, _) => status = s, 2);
                    StepUntil(() => status != null, 20);
                    if (status is null or ResponseStatus.Timeout)
                        unanswered.Add($"{opCode} [{Convert.ToHexString(body)}]");
                }
            }
        }

        Assert.True(unanswered.Count == 0, "Unanswered: " + string.Join(", ", unanswered));
        Assert.True(guest.IsConnected && stranger.IsConnected);
        Assert.Equal(ResponseStatus.Success, Send(stranger, OrvOpCodes.PeerGuidRequest, []).Status);
    }
}
