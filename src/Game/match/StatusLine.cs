using HexKnockout.Engine;
using HexKnockout.Engine.UI;

namespace HexKnockout.Game.Match;

/// <summary>Shows what the game finder is doing on the text beside it.</summary>
public sealed class StatusLine : Behaviour
{
    private Text? _text;

    public GameFinder? Finder { get; set; }

    protected override void Start() => _text = GetComponent<Text>();

    protected override void Update()
    {
        if (_text != null && Finder != null)
            _text.Content = Finder.Status;
    }
}
