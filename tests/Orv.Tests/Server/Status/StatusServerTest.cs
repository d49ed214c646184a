using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using HexKnockout.Framework.Modules.Chat;
using HexKnockout.Framework.Modules.Lobbies;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.Modules.Auth;
using HexKnockout.Framework.Tests.TestSupport;
using Microsoft.Extensions.Configuration;

namespace HexKnockout.Framework.Tests.Server.Status;

/// <summary>
/// A master with every module that the status server counts and a status server on a port the
/// system picks. Requests go over real HTTP while the test steps the frames that answer them.
/// </summary>
public abstract class StatusServerTest : AuthModuleTest
{
    private static readonly TimeSpan _answerTimeout = TimeSpan.FromSeconds(20);

    private readonly HttpClient _http = new() { Timeout = _answerTimeout };
    private readonly IConfiguration _configuration = OrvSettings.Configuration;

    protected StatusServerTest()
    {
        Child<RoomsModule>(Host, "Rooms");
        Child<SpawnersModule>(Host, "Spawners");
        Child<ChatModule>(Host, "Chat");
        Lobbies = Child<LobbiesModule>(Host, "Lobbies");
        Status = Child<StatusServer>(Host, "Status");
        Status.Port = 0;

        // The test's game servers and spawners present the key the master accepts, as on a real machine.
        Host.Permissions.Add(new PermissionEntry { Key = MasterNetwork.PermissionKey, PermissionLevel = 1 });
        OrvSettings.Configuration = new ConfigurationBuilder()
            .AddConfiguration(_configuration)
            .AddInMemoryCollection(new Dictionary<string, string?> { ["ServerPermissionKey:Key"] = MasterNetwork.PermissionKey })
            .Build();
    }

    protected StatusServer Status { get; }

    protected LobbiesModule Lobbies { get; }

    public override void Dispose()
    {
        _http.Dispose();
        OrvSettings.Configuration = _configuration;
        base.Dispose();
    }

    /// <summary>Sends a request to the status server and steps frames until its answer is in.</summary>
    /// <param name="stepFrames">False leaves the main loop standing, as a master stuck in a long frame does.</param>
    protected (HttpStatusCode Status, string Body) Get(string path, string? token = null, HttpMethod? method = null, bool stepFrames = true)
    {
        Assert.True(Status.IsServing, "the status server is not serving");
        using var request = new HttpRequestMessage(method ?? HttpMethod.Get, $"http://127.0.0.1:{Status.BoundPort}{path}");
        if (token != null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var sent = _http.SendAsync(request);
        var clock = Stopwatch.StartNew();

        // The answer waits for a frame to copy the master's state; the wait below returns as soon as it is in.
        while (!sent.Wait(TimeSpan.FromMilliseconds(5)))
        {
            Assert.True(clock.Elapsed < _answerTimeout, "no answer to " + path);
            if (stepFrames)
                Frames(1);
        }

        using var response = sent.Result;
        return (response.StatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }
}
