using EngineColor = HexKnockout.Engine.Rendering.Color;
using Xna = Microsoft.Xna.Framework;

namespace HexKnockout.Engine.Desktop.Ui;

/// <summary>Colour helpers for widget drawing, which blends premultiplied alpha like MonoGame's sprite batch.</summary>
internal static class UiColors
{
    public static Xna.Color ToPremultiplied(this EngineColor color) =>
        new Xna.Color(Math.Clamp(color.R, 0f, 1f), Math.Clamp(color.G, 0f, 1f), Math.Clamp(color.B, 0f, 1f)) * Math.Clamp(color.A, 0f, 1f);

    /// <summary>The colour with its RGB moved towards white (positive) or black (negative) by <paramref name="amount"/>.</summary>
    public static EngineColor Shade(this EngineColor color, float amount) =>
        amount >= 0f
            ? EngineColor.Lerp(color, EngineColor.White with { A = color.A }, amount)
            : EngineColor.Lerp(color, EngineColor.Black with { A = color.A }, -amount);
}
