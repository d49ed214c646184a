/*
 * Runs the start-up scene frame by frame and checks what it leaves behind: the server address
 * chosen by ping, the wiped or kept settings, the logged errors and the opened menu. Open
 * registers a bare menu and the start-up scene, replaces the look-up, ping and network check with
 * fixed answers, and runs the first frame. The tests then step through about five seconds and read
 * the shared StoredSettings and SceneManager. Settings and log handler have to be in place before
 * Open, because its first frame may already use them.
 */
using System.Net;
using HexKnockout.Engine;
using HexKnockout.Engine.Settings;
using HexKnockout.Game.Frontend;
using HexKnockout.Game.Scenes;
using HexKnockout.Game.Tests.Support;

namespace HexKnockout.Game.Tests.Frontend;

public sealed class StartGameLoadingTests : GameTest
{
    /// <summary>Frames of the tests' 0.02 s in the start-up's five seconds.</summary>
    private const int LoadingFrames = 250;

    [Theory]
    [InlineData("10.0.0.1=80,10.0.0.2=30,10.0.0.3=50", false, "10.0.0.2")]
    [InlineData("10.0.0.1=40,10.0.0.2=40", false, "10.0.0.1")]
    [InlineData("10.0.0.1=-,10.0.0.2=70", false, "10.0.0.2")]
    [InlineData("10.0.0.1=-,10.0.0.2=-", false, "10.0.0.1")]
    [InlineData("::1=1,10.0.0.9=60", false, "10.0.0.9")]
    [InlineData("10.0.0.1=80,10.0.0.2=30", true, "127.0.0.1")]
    [InlineData("", true, "127.0.0.1")]
    [InlineData("", false, "9.9.9.9")]
    [InlineData("::1=1", false, "9.9.9.9")]
    public void TheFastestAddressIsStoredWhenTheMenuOpens(string answers, bool isLocal, string stored)
    {
        // Without a stored version the start counts as the first one and wipes stored settings, so
        // the old address could not be relied on below.
        StoredSettings.SetInt("UpdateVersion", 1);
        StoredSettings.SetString("ServerIP", "9.9.9.9");
        var probes = answers.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(a => a.Split('=')).ToDictionary(a => a[0], a => a[1] == "-" ? (int?)null : int.Parse(a[1], System.Globalization.CultureInfo.InvariantCulture));
        var loading = Open(probes.Keys.Select(IPAddress.Parse).ToArray(), address => new FixedProbe(probes[address]), isLocal);

        Step(LoadingFrames + 2);

        Assert.Equal(StartGameLoading.MENU_SCENE, SceneManager.ActiveScene.Index);
        Assert.Equal(stored, StoredSettings.GetString("ServerIP"));
        Assert.True(loading.IsDestroyed);
    }

    [Fact]
    public void TheMenuNeverOpensBeforeFiveSecondsAndTheBarFillsMeanwhile()
    {
        var loading = Open([IPAddress.Loopback], _ => new FixedProbe(1), isLocal: false);

        // With the frame stepped in Open this makes 126 of 250, so the bar stands near 0.5.
        Step(LoadingFrames / 2);
        Assert.InRange(loading.progressBar!.Value, 0.45f, 0.55f);
        // 122 more frames make 248, or 4.96 s, just short of the five seconds; the 5 below pass
        // the mark at 5.06 s.
        Step((LoadingFrames / 2) - 3);

        Assert.Equal(StartUpScene.INDEX, SceneManager.ActiveScene.Index);
        Step(5);
        Assert.Equal(StartGameLoading.MENU_SCENE, SceneManager.ActiveScene.Index);
    }

    [Fact]
    public void AFailedLookUpStillOpensTheMenuOnTime()
    {
        StoredSettings.SetInt("UpdateVersion", 1);
        StoredSettings.SetString("ServerIP", "9.9.9.9");
        Open(_ => Task.FromException<IPAddress[]>(new System.Net.Sockets.SocketException()), _ => new FixedProbe(1), isLocal: false);

        Step(LoadingFrames + 2);

        Assert.Equal(StartGameLoading.MENU_SCENE, SceneManager.ActiveScene.Index);
        Assert.Equal("9.9.9.9", StoredSettings.GetString("ServerIP"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyTheFirstStartWipesTheStoredSettings(bool hasVersion)
    {
        if (hasVersion)
            StoredSettings.SetInt("UpdateVersion", 1);
        StoredSettings.SetInt("Coin", 250);
        StoredSettings.SetInt("Level", 7);
        StoredSettings.SetString("Player_Name", "Keeper");

        Open([IPAddress.Loopback], _ => new FixedProbe(1), isLocal: false);
        Step();

        Assert.Equal(1, StoredSettings.GetInt("UpdateVersion"));
        Assert.Equal(hasVersion ? 250 : 0, StoredSettings.GetInt("Coin"));
        Assert.Equal(hasVersion ? 7 : 0, StoredSettings.GetInt("Level"));
        Assert.Equal(hasVersion ? "Keeper" : string.Empty, StoredSettings.GetString("Player_Name"));
    }

    [Fact]
    public void NoNetworkIsOnlyALogLineAndTheMenuStillOpens()
    {
        var errors = new List<string>();
        EngineLog.Handler = (level, message) =>
        {
            if (level == EngineLogLevel.Error)
                errors.Add(message);
        };

        Open([IPAddress.Loopback], _ => new FixedProbe(1), isLocal: false, NetworkReachability.NotReachable);
        Step(LoadingFrames + 2);

        // Compares the whole list, so the same error logged again on a later frame would fail here
        // too.
        Assert.Equal(["Error. Check internet connection!"], errors);
        Assert.Equal(StartGameLoading.MENU_SCENE, SceneManager.ActiveScene.Index);
    }

    private static StartGameLoading Open(IPAddress[] addresses, Func<string, IPingProbe> ping, bool isLocal, NetworkReachability network = NetworkReachability.ReachableViaLocalAreaNetwork) =>
        Open(_ => Task.FromResult(addresses), ping, isLocal, network);

    private static StartGameLoading Open(Func<string, Task<IPAddress[]>> resolve, Func<string, IPingProbe> ping, bool isLocal, NetworkReachability network = NetworkReachability.ReachableViaLocalAreaNetwork)
    {
        StartGameLoading? loading = null;
        SceneManager.Register(StartGameLoading.MENU_SCENE, "MenuStandIn", () => new GameObject("Menu"));
        SceneManager.Register(StartUpScene.INDEX, StartUpScene.NAME, () =>
        {
            StartUpScene.Build();
            loading = GameObject.FindWithTag("ScriptHolder")!.GetComponent<StartGameLoading>()!;
            // Set inside the scene's builder, so that the fixed answers are there before a frame
            // runs the component.
            loading.resolveHost = resolve;
            loading.startPing = ping;
            loading._isLocal = isLocal;
            loading.reachability = () => network;
        });
        SceneManager.LoadScene(StartUpScene.INDEX);
        Step();
        return loading!;
    }

    /// <summary>A probe that has answered in a set time, or never answers (null).</summary>
    private sealed class FixedProbe(int? milliseconds) : IPingProbe
    {
        public bool IsDone => milliseconds != null;

        public int Time => milliseconds ?? int.MaxValue;
    }
}
