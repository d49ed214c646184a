using HexKnockout.Engine;
using HexKnockout.Engine.Desktop;
using HexKnockout.Game.Match;

namespace HexKnockout.Game;

/// <summary>Times the frames of the online match once the local player stands in it, prints the figures and quits.</summary>
public sealed class OnlineFrameBench : Behaviour
{
    private readonly FrameTimer _timer = new();
    private int _frames;

    public static OnlineFrameBench Create(int frames)
    {
        var holder = new GameObject("OnlineFrameBench");
        GameObject.DontDestroyOnLoad(holder);
        var bench = holder.AddComponent<OnlineFrameBench>();
        bench._frames = frames;
        return bench;
    }

    protected override void Update()
    {
        if (Player.FindLocal() == null)
            return;
        _timer.Tick();
        if (_timer.Count < _frames)
            return;
        var players = GameObject.FindGameObjectsWithTag("Player").Length;
        Console.WriteLine($"Online frame times with {players} players: {_timer.Summary()}");
        Application.Quit();
    }
}
