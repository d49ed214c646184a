using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Auth.Storage;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Spawners;

/// <summary>
/// A master with the spawners module on an in-memory port, with spawners, clients and started
/// processes connected to it as in-memory sockets. Spawners made here record the master's spawn
/// and kill requests instead of starting processes.
/// </summary>
internal sealed class SpawnersNetwork : MasterNetwork
{
    public const int Port = 5200;

    public SpawnersNetwork()
        : base(Port, frame: 0.02f, answerFrames: 3)
    {
        Module = Master.AddComponent<SpawnersModule>();
        Start(Module);
    }

    public SpawnersModule Module { get; }

    /// <summary>Registers a spawner over a new connection; its requests are recorded, not run.</summary>
    public FakeSpawner AddSpawner(SpawnerOptions? options = null)
    {
        var socket = Connect();
        var server = new OrvSpawnersServer(socket);
        SpawnerController? controller = null;
        string? error = null;
        server.RegisterSpawner(options ?? new SpawnerOptions(), (c, e) => (controller, error) = (c, e));
        Frames(AnswerFrames);
        Assert.True(controller != null, error);
        return new FakeSpawner(this, socket, server, controller);
    }

    /// <summary>Logs <paramref name="client"/> in on the master as <paramref name="username"/>, as the auth module would.</summary>
    public void LogIn(IClientSocket client, string username)
    {
        var peer = MasterEnd(client);
        peer.AddExtension<IUserExtension>(new UserExtension(peer)).Load(new AccountDataQuill { Username = username });
    }

    /// <summary>Asks for a game server from <paramref name="client"/>, which is logged in first (as "Player-" and its peer id) when it was not.</summary>
    public (SpawnRequestController? Controller, string? Error) RequestSpawn(
        IClientSocket client, string region = "", Dictionary<string, string>? options = null, Action<SpawnStatus>? statusChanged = null)
    {
        if (!MasterEnd(client).HasExtension<IUserExtension>())
            LogIn(client, "Player-" + MasterEnd(client).Id);
        (SpawnRequestController?, string?)? outcome = null;
        new OrvSpawnersClient(client).RequestSpawn(options ?? new Dictionary<string, string>(), region, (c, e) =>
        {
            outcome = (c, e);
            // Subscribed in the answer: the first push follows it within the same frame.
            if (c != null && statusChanged != null)
                c.StatusChanged += statusChanged;
        });
        Frames(AnswerFrames);
        return outcome ?? (null, "no answer yet");
    }
}
