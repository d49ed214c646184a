using HexKnockout.Engine;
using HexKnockout.Engine.UI;
using HexKnockout.Game.Online;

namespace HexKnockout.Game.Match;

/// <summary>Shows what the game finder (or the local server starter) is doing on the text beside it.</summary>
public sealed class StatusLine : Behaviour
{
    private Text? _text;

    public GameFinder? Finder { get; set; }

    /// <summary>While it starts a local server, its line wins over the finder's.</summary>
    public LocalServerStarter? Starter { get; set; }

    protected override void Start() => _text = GetComponent<Text>();

    protected override void Update()
    {
        if (_text != null && Finder != null)
            _text.Content = Starter?.Status ?? Finder.Status;
    }
}
