using HexKnockout.Engine;
using HexKnockout.Engine.Settings;
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Modules.Chat;
using HexKnockout.Framework.Modules.Lobbies;
using HexKnockout.Framework.Modules.Rooms;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.Modules.Auth;
using HexKnockout.Framework.Tests.Modules.Rooms;
using HexKnockout.Framework.Tests.TestSupport;
using HexKnockout.Framework.Ui;

namespace HexKnockout.Framework.Tests.Ui;

/// <summary>
/// The online screens as the game builds them, over a player's connection to an in-memory master
/// with every module a player meets (accounts, rooms and the games list, spawners, chat, the demo
/// lobbies), and with the stored settings in a temporary folder.
/// </summary>
public abstract class OnlineScreensTest : FrameworkTest
{
    // A key pair per connection; the deployment's size would make every log-in take a good part of a second.
    private const int TestRsaKeySize = 1024;

    private readonly int _rsaKeySize = Orv.Security.RsaKeySize;
    private readonly TempFolder _settings = new();
    private readonly string _previousSettings = StoredSettings.DirectoryPath;

    protected OnlineScreensTest()
    {
        Orv.Security.RsaKeySize = TestRsaKeySize;
        Orv.Server.DbAccessors.Clear();
        StoredSettings.UseDirectory(_settings.Path);
        var lobbies = new GameObject("Lobbies").AddComponent<LobbiesModule>();
        lobbies.RegisterDemoFactories = true;
        Net = new RoomsNetwork(
            new GameObject("Auth").AddComponent<AuthModule>(),
            new GameObject("Spawners").AddComponent<SpawnersModule>(),
            new GameObject("Chat").AddComponent<ChatModule>(),
            lobbies);
        Socket = Net.Connect();
        Client = new OrvClient(Socket);
        Events = new EventsChannel("screens", true);
        Canvas = UiBuilder.Screen("Menu");
        Ui = OnlineScreens.Build(Canvas.GameObject, Client, Events, [DemoLobbyFactories.DeathmatchId, DemoLobbyFactories.OneVsOneId]);
        Frames(1);
    }

    internal RoomsNetwork Net { get; }

    protected InMemoryClientSocket Socket { get; }

    protected OrvClient Client { get; }

    protected EventsChannel Events { get; }

    protected Canvas Canvas { get; }

    protected OrvUi Ui { get; }

    protected DialogBoxUi Dialog => Ui.DialogBox!;

    /// <summary>The message of the dialog on screen, or null.</summary>
    protected string? DialogMessage => Dialog.Current?.Message;

    public override void Dispose()
    {
        Net.Dispose();
        base.Dispose();
        Orv.Security.RsaKeySize = _rsaKeySize;
        Orv.Server.DbAccessors.Clear();
        StoredSettings.UseDirectory(_previousSettings);
        _settings.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void Frames(int count = 6) => Net.Frames(count);

    protected void LogInAsGuest()
    {
        AccountInfoPacket? account = null;
        string? error = null;
        Client.Auth.LogInAsGuest((a, e) => (account, error) = (a, e));
        for (var i = 0; i < 200 && account == null && error == null; i++)
            Frames(1);
        Assert.True(account != null, error ?? "no answer");
        Frames(4);
    }

    /// <summary>Answers the dialog on screen with its right button, as a click would.</summary>
    protected void ClickRight()
    {
        var button = Dialog.Button3!;
        Assert.True(button.IsVisible, "the dialog shows no right button");
        button.Click();
    }

    protected static T Find<T>(Component window, string name)
        where T : Component =>
        window.GameObject.GetComponentsInChildren<T>(includeInactive: true).Single(found => found.GameObject.Name == name);

    /// <summary>Registers a public room with the master from the test's game server.</summary>
    protected RoomController RegisterRoom(string name, string password = "", int maxPlayers = 10) =>
        Net.Register(new RoomOptions { Name = name, IsPublic = true, Password = password, MaxPlayers = maxPlayers, RoomIp = "127.0.0.1", RoomPort = 1500 });
}
