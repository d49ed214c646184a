using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = HexKnockout.Engine.Rendering.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace HexKnockout.Engine.Desktop.Rendering;

/// <summary>
/// Paints the background sky: the colour depends on how far above the horizon each screen row looks,
/// pale at the horizon and the camera's clear colour high up, so the sky stays right as the camera tilts.
/// </summary>
internal sealed class SkyPainter : IDisposable
{
    private const int Rows = 128;

    // The pale band is drawn lower than the true horizon: the game's cameras look down at the field,
    // and a sky that is only haze at the top of the screen looks dull.
    private const float PaleElevation = -0.35f;
    private const float FullColourElevation = 0.3f;

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly Texture2D gradient;
    private readonly XnaColor[] pixels = new XnaColor[Rows];

    public SkyPainter(GraphicsDevice device)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        gradient = new Texture2D(device, 1, Rows);
    }

    /// <param name="top">Colour of the high sky.</param>
    /// <param name="horizon">Colour at and below the horizon (what fog fades into).</param>
    /// <param name="pitch">Camera elevation in radians, positive when looking up.</param>
    /// <param name="verticalFov">Vertical field of view in radians.</param>
    public void Draw(EngineColor top, EngineColor horizon, float pitch, float verticalFov)
    {
        var halfHeight = MathF.Tan(verticalFov * 0.5f);
        for (var i = 0; i < Rows; i++)
        {
            var screen = 1f - (2f * (i + 0.5f) / Rows);
            var elevation = pitch + MathF.Atan(screen * halfHeight);
            var t = Math.Clamp((elevation - PaleElevation) / (FullColourElevation - PaleElevation), 0f, 1f);
            pixels[i] = EngineColor.Lerp(horizon, top, t * (2f - t)).WithAlpha(1f).ToXna();
        }

        gradient.SetData(pixels);
        var viewport = device.Viewport;
        batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(gradient, new Rectangle(0, 0, viewport.Width, viewport.Height), XnaColor.White);
        batch.End();
    }

    public void Dispose()
    {
        batch.Dispose();
        gradient.Dispose();
    }
}
