/*
 * Measures frame times only while a local player exists, so lobby and loading frames stay out of
 * the figures. Create sets the frame target on an object that survives scene loads, and Update
 * ticks the timer until its count reaches that target.
 */
using HexKnockout.Engine;
using HexKnockout.Engine.Desktop;
using HexKnockout.Game.Match;

namespace HexKnockout.Game;

/// <summary>Times the frames of the online match once the local player stands in it, prints the figures and quits.</summary>
public sealed class OnlineFrameBench : Behaviour
{
    private readonly FrameTimer _timer = new();
    private int _frames;
    /// <summary>
    /// Starts at the maximum so the first count replaces it; counts of 5, 3 and 4 leave 3.
    /// </summary>
    private int _fewestPlayers = int.MaxValue;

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
        _fewestPlayers = Math.Min(_fewestPlayers, GameObject.FindGameObjectsWithTag("Player").Length);
        if (_timer.Count < _frames)
            return;
        Console.WriteLine($"Online frame times with at least {_fewestPlayers} players: {_timer.Summary()}");
        Application.Quit();
    }
}
