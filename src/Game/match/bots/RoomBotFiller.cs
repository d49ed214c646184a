using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Networking;
using HexKnockout.Framework;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Server;
using HexKnockout.Game.SinglePlayer;

namespace HexKnockout.Game.Match.Bots;

/// <summary>
/// Fills a waiting room with server-side bots so that one player alone can play: when fewer than
/// the controller's minimum are there for <see cref="fillAfterSeconds"/>, bots join up to the
/// minimum (or up to <see cref="fillTo"/>), never more than <see cref="maxBots"/> and never past the
/// room's places. Between matches a bot leaves for every real player who arrived; with no real
/// player left every bot goes, so bots never play among themselves. Its settings come from the
/// "RoomBots" section.
/// </summary>
public sealed class RoomBotFiller : Behaviour
{
    public const string SETTINGS_SECTION = "RoomBots";

    /// <summary>Skins there are to choose from.</summary>
    public const int SKIN_COUNT = 150;

    /// <summary>The names bots play under, in the order they are handed out.</summary>
    public static readonly IReadOnlyList<string> Names =
        ["Bubbles", "Zippy", "Noodle", "Pickle", "Waffles", "Biscuit", "Sprout", "Jellybean", "Pogo", "Muffin", "Gizmo", "Tofu"];

    private static readonly VyLogger _logger = Orv.Create.Logger(nameof(RoomBotFiller), LogLevel.Info);

    private readonly List<MatchBot> _bots = [];
    private float _waited;

    /// <summary>Seconds a room waits short of its minimum before bots fill it.</summary>
    public float fillAfterSeconds = 15f;

    /// <summary>Players (real and bots) to fill to; the controller's minimum when it is lower.</summary>
    public int fillTo;

    /// <summary>Most bots in the room at once.</summary>
    public int maxBots = 9;

    public GameServerController? controller;
    public NetworkManager? manager;
    public string playerTemplate = "Player";

    /// <summary>Gives a fresh bot its detectors: the bot, its direction seed and where it starts.</summary>
    public Action<SP_Bot, int, Vector3>? equip;

    public Random random = new();

    public IReadOnlyList<MatchBot> Bots => _bots;

    /// <summary>Bots to have with <paramref name="players"/> real players in the room.</summary>
    public int Wanted(int players)
    {
        if (players <= 0 || controller == null)
            return 0;
        var total = Math.Max(fillTo, controller.minUser);
        if (manager != null)
            total = Math.Min(total, manager.MaxConnections);
        return Math.Clamp(total - players, 0, Math.Max(maxBots, 0));
    }

    /// <summary>A fresh object for <paramref name="bot"/> at the next start position, with its name, skin and seed.</summary>
    public void Respawn(MatchBot bot)
    {
        ArgumentNullException.ThrowIfNull(bot);
        var index = _bots.IndexOf(bot);
        if (index < 0 || bot.player == null)
            return;
        _bots[index] = Create(bot.player.playerName, bot.player.charSkin, bot.botSeed);
        GameObject.Destroy(bot.GameObject);
    }

    protected override void Awake() => OrvSettings.Apply(this, SETTINGS_SECTION);

    protected override void Update()
    {
        if (controller == null || manager is not { IsServerActive: true })
            return;
        var players = manager.PlayerCount;
        _bots.RemoveAll(bot => bot.IsDestroyed);
        var wanted = Wanted(players);
        if (players == 0 && _bots.Count > 0)
        {
            _logger.Info("No player is left; the bots leave");
            RemoveBots(_bots.Count);
        }
        else if (_bots.Count > wanted && controller.serverStatus == serverStatusEnum.pre_play)
        {
            RemoveBots(_bots.Count - wanted);
        }

        if (players == 0 || players + _bots.Count >= controller.minUser || controller.serverStatus != serverStatusEnum.pre_play)
        {
            _waited = 0f;
        }
        else
        {
            _waited += Time.DeltaTime;
            if (_waited >= fillAfterSeconds && _bots.Count < wanted)
                AddBots(wanted - _bots.Count);
        }

        controller.botCount = _bots.Count;
    }

    protected override void OnDestroy()
    {
        foreach (var bot in _bots)
        {
            if (!bot.IsDestroyed)
                GameObject.Destroy(bot.GameObject);
        }

        _bots.Clear();
    }

    private void AddBots(int count)
    {
        _logger.Info($"The room has waited {fillAfterSeconds:0} s short of {controller!.minUser} players; {count} bot(s) join");
        for (var i = 0; i < count; i++)
            _bots.Add(Create(FreeName(), FreeSkin(), (_bots.Count % 4) + 1));
    }

    private void RemoveBots(int count)
    {
        for (var i = 0; i < count && _bots.Count > 0; i++)
        {
            var bot = _bots[^1];
            _bots.RemoveAt(_bots.Count - 1);
            _logger.Info($"Bot {bot.player?.playerName} leaves the room");
            GameObject.Destroy(bot.GameObject);
        }
    }

    private MatchBot Create(string name, int skin, int seed)
    {
        var start = manager!.GetStartPosition();
        var position = start?.Position ?? Vector3.Zero;
        var body = manager.Instantiate(playerTemplate, position, start?.Rotation ?? Quaternion.Identity);
        var player = body.GetComponent<Player>()
            ?? throw new InvalidOperationException($"Template {playerTemplate} has no player");
        player.playerName = name;
        player.charSkin = skin;
        body.GetComponent<NetworkTransform>()?.ServerDriven = true;

        var walker = body.AddComponent<SP_Bot>();
        walker.charGO = player.charGO;
        equip?.Invoke(walker, seed, position);
        var bot = body.AddComponent<MatchBot>();
        bot.player = player;
        bot.sP_Bot = walker;
        bot.filler = this;
        bot.botSeed = seed;
        manager.Spawn(body);
        return bot;
    }

    private string FreeName()
    {
        var taken = TakenNames();
        foreach (var name in Names)
        {
            if (!taken.Contains(name))
                return name;
        }

        // More bots than names: numbered ones.
        for (var n = 2; ; n++)
        {
            var name = "Bot " + n;
            if (!taken.Contains(name))
                return name;
        }
    }

    private int FreeSkin()
    {
        var taken = new HashSet<int>();
        foreach (var go in GameObject.FindGameObjectsWithTag("Player"))
        {
            if (go.GetComponent<Player>() is { } player)
                taken.Add(player.charSkin);
        }

        var free = Enumerable.Range(0, SKIN_COUNT).Where(skin => !taken.Contains(skin)).ToArray();
        return free.Length > 0 ? free[random.Next(free.Length)] : random.Next(SKIN_COUNT);
    }

    private HashSet<string> TakenNames()
    {
        var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var go in GameObject.FindGameObjectsWithTag("Player"))
        {
            if (go.GetComponent<Player>() is { } player)
                taken.Add(player.playerName);
        }

        return taken;
    }
}
