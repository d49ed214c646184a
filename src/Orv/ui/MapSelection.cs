using HexKnockout.Engine.UI;

namespace HexKnockout.Framework.Ui;

/// <summary>A map the creation screen offers: its shown name, the scene the game server loads and its preview.</summary>
public sealed record MapSelection(string Name, string Scene, Picture? Sprite = null);
