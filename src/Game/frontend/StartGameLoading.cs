using System.Collections;
using System.Net;
using System.Net.Sockets;
using HexKnockout.Engine;
using HexKnockout.Engine.Settings;
using HexKnockout.Engine.UI;

namespace HexKnockout.Game.Frontend;

/// <summary>
/// The start-up scene (scene 0): wipes the stored settings once on a first start, starts the analytics,
/// pings every address of the master's host and, five seconds after start, stores the fastest one as
/// "ServerIP" for the master connection and opens the main menu. The player only watches its progress.
/// </summary>
public sealed class StartGameLoading : Behaviour
{
    public const int MENU_SCENE = 1;

    /// <summary>The fixed pacing of the start-up: the menu never opens earlier.</summary>
    public const float LOADING_SECONDS = 5f;

    public const string LOCAL_ADDRESS = "127.0.0.1";

    public const string NO_INTERNET_ERROR = "Error. Check internet connection!";

    /// <summary>This machine: a local install finds its own master without any setting.</summary>
    public const string DEFAULT_SERVER_HOST = "localhost";

    public IPAddress? serverIP;
    public IPingProbe?[] ping = [];
    public IPAddress[] serverIPs = [];

    /// <summary>Host name of the master server.</summary>
    public string serverHost = DEFAULT_SERVER_HOST;

    /// <summary>Development switch: use this machine instead of <see cref="serverHost"/>.</summary>
    public bool _isLocal;

    /// <summary>The loading bar; it fills over the five seconds.</summary>
    public Slider? progressBar;

    /// <summary>What the start-up is doing, under the bar.</summary>
    public Text? statusTxt;

    /// <summary>Name resolution; the runtime's DNS look-up unless a test sets its own.</summary>
    public Func<string, Task<IPAddress[]>> resolveHost = Dns.GetHostAddressesAsync;

    /// <summary>Starts one ping to a dotted address; ICMP through the runtime unless a test sets its own.</summary>
    public Func<string, IPingProbe> startPing = address => new IcmpPingProbe(address);

    /// <summary>Whether the device has a network; the platform's answer unless a test sets its own.</summary>
    public Func<NetworkReachability> reachability = () => Application.InternetReachability;

    private float _elapsed;

    /// <summary>Share of the loading time gone, 0 to 1.</summary>
    public float Progress => Math.Clamp(_elapsed / LOADING_SECONDS, 0f, 1f);

    protected override void Start()
    {
        if (!StoredSettings.HasKey("UpdateVersion"))
        {
            StoredSettings.DeleteAll();
            StoredSettings.SetInt("UpdateVersion", 1);
        }

        GameAnalytics.Initialize();
        StartCoroutine(LoadingIE());
        StartCoroutine(ResolveIE());
        if (reachability() == NetworkReachability.NotReachable)
            EngineLog.Error(NO_INTERNET_ERROR);
    }

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        progressBar?.SetValueWithoutNotify(Progress);
    }

    /// <summary>The address with the lowest reported time; ties keep the earlier one.</summary>
    public static int FastestIndex(IReadOnlyList<IPingProbe?> probes)
    {
        ArgumentNullException.ThrowIfNull(probes);
        var best = 0;
        var bestTime = TimeOf(probes.Count > 0 ? probes[0] : null);
        for (var i = 1; i < probes.Count; i++)
        {
            var time = TimeOf(probes[i]);
            if (time < bestTime)
            {
                best = i;
                bestTime = time;
            }
        }

        return best;
    }

    private static int TimeOf(IPingProbe? probe) => probe?.Time ?? int.MaxValue;

    /// <summary>
    /// Looks the host up without holding the frame (a slow DNS server must not freeze the bar), then
    /// starts one probe per address. The master connection takes a dotted address, so only IPv4 ones count.
    /// </summary>
    private IEnumerator ResolveIE()
    {
        statusTxt?.Content = "Finding the fastest server…";
        var lookup = resolveHost(serverHost);
        while (!lookup.IsCompleted)
            yield return null;
        if (!lookup.IsCompletedSuccessfully)
        {
            EngineLog.Warning($"The master's host name {serverHost} could not be resolved: {lookup.Exception?.GetBaseException().Message}");
            yield break;
        }

        serverIPs = Array.FindAll(lookup.Result, a => a.AddressFamily == AddressFamily.InterNetwork);
        EngineLog.Info($"Pinging {serverIPs.Length} address(es) of {serverHost}; the menu opens {LOADING_SECONDS:0} s after start");
        ping = new IPingProbe?[serverIPs.Length];
        for (var i = 0; i < serverIPs.Length; i++)
            StartCoroutine(PingIE(i));
    }

    private IEnumerator PingIE(int i)
    {
        var probe = startPing(serverIPs[i].ToString());
        ping[i] = probe;
        while (!probe.IsDone)
            yield return null;
    }

    private IEnumerator LoadingIE()
    {
        yield return new WaitForSeconds(LOADING_SECONDS);
        string address;
        if (_isLocal)
        {
            address = LOCAL_ADDRESS;
        }
        else if (serverIPs.Length == 0)
        {
            EngineLog.Info($"No address found for {serverHost}; the master connection keeps its stored or configured address.");
            SceneManager.LoadScene(MENU_SCENE);
            yield break;
        }
        else
        {
            var best = FastestIndex(ping);
            serverIP = serverIPs[best];
            address = serverIP.ToString();
            EngineLog.Info($"Fastest master address: {address} ({TimeOf(ping[best])} ms)");
        }

        statusTxt?.Content = "Starting…";
        StoredSettings.SetString("ServerIP", address);
        SceneManager.LoadScene(MENU_SCENE);
    }
}
