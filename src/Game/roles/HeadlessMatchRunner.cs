/*
 * Goes online unattended and turns what it sees into console lines and an exit code. Create puts
 * the runner on an object that outlives scene loads, and Update then polls the active scene every
 * frame. Until a local player exists it only watches for failures and the join timeout; after that
 * it feeds scripted input and looks for match results. Both endings call Application.Quit, and the
 * caller reads ExitCode once the loop has returned, so a failure has to set it before quitting.
 */
using System.Globalization;
using HexKnockout.Engine;
using HexKnockout.Framework.GameServer;
using HexKnockout.Game.Match;
using HexKnockout.Game.Scenes;
using EngineInput = HexKnockout.Engine.Input.Input;

namespace HexKnockout.Game;

/// <summary>
/// The headless client's hands and eyes, kept across its scenes: plays by script, prints each
/// finished match it took part in, and ends the process after the asked number of matches, when
/// it has not got into a game in time, or when it lost its game server.
/// </summary>
public sealed class HeadlessMatchRunner : Behaviour
{
    /// <summary>Seconds allowed from start until the local player stands in a game.</summary>
    public const float JOIN_TIMEOUT = 90f;

    private MatchClientOptions _options = new();
    private OnlineAutoplay? _script;
    private float _waited;
    private bool _joined;
    /// <summary>
    /// Set while the local player is alive and cleared when a result is printed, so a match only
    /// watched while dead is not counted.
    /// </summary>
    private bool _tookPart;
    /// <summary>
    /// Last frame's state of the winner display; a result counts only on the change from hidden to
    /// shown.
    /// </summary>
    private bool _resultShown;
    private int _matches;
    private float? _spawnRequestedAt;
    private float _joinedAt;
    private bool _countdownSeen;

    public int ExitCode { get; private set; } = HeadlessClientRole.Finished;

    public static HeadlessMatchRunner Create(MatchClientOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var holder = new GameObject("HeadlessMatchRunner");
        GameObject.DontDestroyOnLoad(holder);
        var runner = holder.AddComponent<HeadlessMatchRunner>();
        runner._options = options;
        runner._script = new OnlineAutoplay(options.Name ?? "Player");
        return runner;
    }

    protected override void Update()
    {
        if (Application.IsQuitting)
            return;
        var scene = SceneManager.ActiveScene.Name;
        if (scene == OnlineExits.ConnectionFailedScene || scene == OnlineExits.DisconnectedScene)
        {
            Fail(_joined
                ? $"Lost the connection to the game server after {_matches} of {_options.Matches} matches"
                : "Could not connect to the game server");
            return;
        }

        if (GameObject.FindWithTag("ScriptHolder")?.GetComponent<GameFinder>() is { } finder)
        {
            // Keeps the first request time seen, because the finder may be gone once the game
            // scene has replaced the lobby.
            _spawnRequestedAt ??= finder.SpawnRequestedAt;
            if (finder.FailureReason is { } reason)
            {
                Fail(reason);
                return;
            }
        }

        var local = Player.FindLocal();
        if (!_joined)
        {
            // Unscaled time keeps the timeout in real seconds whatever the time scale is.
            _waited += Time.UnscaledDeltaTime;
            if (local == null)
            {
                if (_waited > JOIN_TIMEOUT)
                    Fail($"Could not get into a game within {JOIN_TIMEOUT:0} s");
                return;
            }

            _joined = true;
            _joinedAt = Time.RealtimeSinceStartup;
            Console.WriteLine(_spawnRequestedAt is { } requested
                ? string.Format(CultureInfo.InvariantCulture, "Joined the game {0:0.00} s after the spawn request", _joinedAt - requested)
                : "Joined the game");
        }

        ReportFirstCountdown();

        if (_options.Autoplay)
            _script!.Apply(EngineInput.State);
        // Must come before WatchResult, which reads the flag in the same frame.
        if (local is { _isDead: false })
            _tookPart = true;
        WatchResult();
    }

    private void WatchResult()
    {
        var controller = GameObject.FindWithTag("Server")?.GetComponent<GameServerController>();
        var shown = controller?.winnerPlayer is { ActiveSelf: true };
        if (shown && !_resultShown && _tookPart)
        {
            var ui = GameObject.FindWithTag("ScriptHolder")?.GetComponent<UIController>();
            // Prefers the name on screen and falls back to the controller's; shown can only be
            // true when the controller exists.
            Console.WriteLine("Match over: winner " + (ui?.winnerPlayerNameTxt?.Content ?? controller!.winnerPlayerName));
            _tookPart = false;
            // With Matches at 2, the first result leaves the count at 1 and play goes on; the
            // second reaches 2 and quits.
            if (++_matches >= _options.Matches)
            {
                ReportTraffic();
                Application.Quit();
            }
        }

        // Stored every frame, so the display must be hidden again before another result can count.
        _resultShown = shown;
    }

    /// <summary>How long a spawned game took from the request to its first countdown number, for the load figures.</summary>
    private void ReportFirstCountdown()
    {
        // Without a spawn request there is no start time to measure from, so a client that joined
        // a running game prints nothing here.
        if (_countdownSeen || _spawnRequestedAt is not { } requested)
            return;
        var text = GameObject.FindWithTag("ScriptHolder")?.GetComponent<UIController>()?.gameTimeTxt?.Content;
        if (text != "10")
            return;
        _countdownSeen = true;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "First countdown text {0:0.00} s after the spawn request", Time.RealtimeSinceStartup - requested));
    }

    private void ReportTraffic()
    {
        if (SableGameRoom.FindNetworkManager()?.ClientConnection is not { } connection)
            return;
        // The floor of a millisecond avoids dividing by zero; 60000 bytes over 30 s print as 2000
        // bytes/s.
        var seconds = Math.Max(Time.RealtimeSinceStartup - _joinedAt, 1e-3f);
        Console.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "Game traffic over {0:0.0} s: {1:0} bytes/s received, {2:0} bytes/s sent",
            seconds,
            connection.BytesReceived / seconds,
            connection.BytesSent / seconds));
    }

    private void Fail(string reason)
    {
        // Once quitting has begun, a later failure must not turn a finished run into a failed one.
        if (Application.IsQuitting)
            return;
        Console.Error.WriteLine(reason);
        ExitCode = HeadlessClientRole.Failed;
        Application.Quit();
    }
}
