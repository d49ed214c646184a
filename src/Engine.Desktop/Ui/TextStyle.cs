using HexKnockout.Engine.UI;
using Microsoft.Xna.Framework;

namespace HexKnockout.Engine.Desktop.Ui;

/// <summary>How one piece of text is drawn, already in pixels and XNA colours.</summary>
internal readonly record struct TextStyle(
    float PixelSize,
    Color Color,
    TextAnchor Alignment = TextAnchor.MiddleCenter,
    bool Bold = false,
    bool Outline = false,
    Color OutlineColor = default,
    bool Wrap = false,
    bool RichText = false);
