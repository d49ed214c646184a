using System.Globalization;
using System.Net;
using HexKnockout.Engine;
using HexKnockout.Framework;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Server;
using static HexKnockout.EndToEnd.Tests.Loopback;

namespace HexKnockout.EndToEnd.Tests;

/// <summary>
/// The operator's view of a real master process: a guest, a room and a spawner made over real sockets show
/// in a scrape of its metrics and on its status page in a real browser.
/// </summary>
public sealed class StatusPageTests : IDisposable
{
    // Game servers name their rooms: markup in a name must reach the page as text.
    private const string RoomName = "<i>Room</i> for the operator";

    public StatusPageTests()
    {
        EngineLoop.Reset();
    }

    public void Dispose() => EngineLoop.Reset();

    [Fact]
    public void TheMetricsAndThePageShowAGuestARoomAndASpawner()
    {
        var port = FreePort();
        var statusPort = FreePort();
        var environment = new Dictionary<string, string> { ["ORV_StatusServer__Port"] = statusPort.ToString(CultureInfo.InvariantCulture) };
        using var master = StartMaster(port, environment);
        var statusUrl = $"http://127.0.0.1:{statusPort}/";
        Assert.True(master.WaitForOutput("Status page on " + statusUrl, StartTimeout), "the status server did not start");

        var player = Connect(port);
        (AccountInfoPacket? Account, string? Error)? login = null;
        new OrvAuthClient(player).LogInAsGuest((account, error) => login = (account, error));
        StepUntil(() => login != null, "no answer to the guest log-in");
        Assert.Null(login!.Value.Error);
        // A game server and a spawner on the master's machine present the key the master made beside its databases.
        var key = PermissionKeyFile.TryRead(master.WorkingDirectory);
        Assert.NotNull(key);
        var gameServer = Connect(port);
        Orv.Security.RequestPermissionLevel(key, (_, _) => { }, gameServer);
        (RoomController? Room, string? Error)? registered = null;
        new OrvRoomsServer(gameServer).RegisterRoom(new RoomOptions { Name = RoomName, MaxPlayers = 10 },
            (room, error) => registered = (room, error));
        StepUntil(() => registered != null, "no answer to the room registration");
        Assert.Null(registered!.Value.Error);
        (SpawnerController? Spawner, string? Error)? spawner = null;
        var spawnerConnection = Connect(port);
        Orv.Security.RequestPermissionLevel(key, (_, _) => { }, spawnerConnection);
        new OrvSpawnersServer(spawnerConnection).RegisterSpawner(new SpawnerOptions { Region = "operator-region", MaxProcesses = 4 },
            (controller, error) => spawner = (controller, error));
        StepUntil(() => spawner != null, "no answer to the spawner registration");
        Assert.Null(spawner!.Value.Error);

        var (status, scrape) = Get(statusUrl + "metrics");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("orv_master_connected_peers 3\n", scrape, StringComparison.Ordinal);
        Assert.Contains("orv_master_logged_in_users{kind=\"guest\"} 1\n", scrape, StringComparison.Ordinal);
        Assert.Contains("orv_master_rooms 1\n", scrape, StringComparison.Ordinal);
        Assert.Contains("orv_master_requests_total{opcode=\"RegisterRoom\"} 1\n", scrape, StringComparison.Ordinal);
        Assert.DoesNotContain("orv_master_received_bytes_total 0\n", scrape, StringComparison.Ordinal);
        Assert.DoesNotContain("orv_master_sent_bytes_total 0\n", scrape, StringComparison.Ordinal);

        var page = HeadlessBrowser.DumpDom(statusUrl, scriptMilliseconds: 3000);

        Assert.Contains("<td class=\"name\">&lt;i&gt;Room&lt;/i&gt; for the operator</td><td>0 / 10</td>", page, StringComparison.Ordinal);
        Assert.Contains("<span class=\"value\" id=\"guests\">1</span>", page, StringComparison.Ordinal);
        Assert.Contains("<span class=\"value\" id=\"rooms\">1</span>", page, StringComparison.Ordinal);
        Assert.Contains("<td>operator-region</td>", page, StringComparison.Ordinal);
    }

    /// <summary>A plain GET, as a scraper sends it; the master answers from its own loop, so nothing here is stepped.</summary>
    private static (HttpStatusCode Status, string Body) Get(string url)
    {
        using var http = new HttpClient { Timeout = AnswerTimeout };
        using var response = http.GetAsync(url).GetAwaiter().GetResult();
        return (response.StatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }
}
