using HexKnockout.Engine.Rendering;

namespace HexKnockout.Engine.UI;

/// <summary>A piece of a line of text drawn in one colour.</summary>
public readonly record struct TextRun(string Text, Color Color);
