using HexKnockout.Engine;
using HexKnockout.Engine.UI;

namespace HexKnockout.Framework.Ui;

/// <summary>One line of the loading indicator, standing for one unfinished promise.</summary>
public class LoadingUiItem : Behaviour
{
    /// <summary>The promise's event id.</summary>
    public int Id { get; set; }

    public Text? Message { get; set; }
}
