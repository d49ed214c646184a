using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = HexKnockout.Engine.Rendering.Color;

namespace HexKnockout.Engine.Desktop.Rendering;

/// <summary>
/// Paints the background sky: the colour depends on how far above the horizon each screen row looks,
/// pale at the horizon and the camera's clear colour high up, so the sky stays right as the camera tilts.
/// The sky is a strip of coloured bands at the far end of the depth range, drawn after the opaque scene
/// so that only the pixels nothing else covered are shaded: under a software GL driver a full-screen
/// layer shaded first and then hidden by the field costs more than the field itself.
/// </summary>
internal sealed class SkyPainter : IDisposable
{
    private const int Bands = 24;

    // Just in front of the far plane, so the depth test lets the sky through wherever the buffer is
    // still clear, and clipping never drops it.
    private const float Depth = 0.999999f;

    // The pale band is drawn lower than the true horizon: the game's cameras look down at the field,
    // and a sky that is only haze at the top of the screen looks dull.
    private const float PaleElevation = -0.35f;
    private const float FullColourElevation = 0.3f;

    private static readonly DepthStencilState BehindScene = new()
    {
        Name = "BehindScene",
        DepthBufferEnable = true,
        DepthBufferWriteEnable = false,
        DepthBufferFunction = CompareFunction.LessEqual,
    };

    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly VertexPositionColor[] strip = new VertexPositionColor[(Bands + 1) * 2];

    public SkyPainter(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device)
        {
            VertexColorEnabled = true,
            LightingEnabled = false,
            TextureEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
            Projection = Matrix.Identity,
        };
    }

    /// <summary>
    /// Fills every pixel the scene left empty; the depth buffer must hold the opaque scene and the frame
    /// must have been cleared to <paramref name="horizon"/>.
    /// </summary>
    /// <param name="top">Colour of the high sky.</param>
    /// <param name="horizon">Colour at and below the horizon (what fog fades into).</param>
    /// <param name="pitch">Camera elevation in radians, positive when looking up.</param>
    /// <param name="verticalFov">Vertical field of view in radians.</param>
    public void Draw(EngineColor top, EngineColor horizon, float pitch, float verticalFov)
    {
        // Below the pale elevation the sky is the horizon colour, which the frame was cleared to: only
        // the band above it is drawn.
        var halfHeight = MathF.Tan(verticalFov * 0.5f);
        var paleScreen = MathF.Tan(Math.Clamp(PaleElevation - pitch, -1.5f, 1.5f)) / halfHeight;
        if (paleScreen >= 1f)
            return;
        var bottom = Math.Max(-1f, paleScreen);
        for (var i = 0; i <= Bands; i++)
        {
            // Screen height from +1 (top edge) down to the band's bottom, in clip space.
            var screen = 1f - ((1f - bottom) * i / Bands);
            var elevation = pitch + MathF.Atan(screen * halfHeight);
            var t = Math.Clamp((elevation - PaleElevation) / (FullColourElevation - PaleElevation), 0f, 1f);
            var color = EngineColor.Lerp(horizon, top, t * (2f - t)).WithAlpha(1f).ToXna();
            strip[2 * i] = new VertexPositionColor(new Vector3(-1f, screen, Depth), color);
            strip[(2 * i) + 1] = new VertexPositionColor(new Vector3(1f, screen, Depth), color);
        }

        var blend = device.BlendState;
        var depth = device.DepthStencilState;
        var rasterizer = device.RasterizerState;
        device.BlendState = BlendState.Opaque;
        device.DepthStencilState = BehindScene;
        device.RasterizerState = RasterizerState.CullNone;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserPrimitives(PrimitiveType.TriangleStrip, strip, 0, strip.Length - 2);
        }

        device.BlendState = blend;
        device.DepthStencilState = depth;
        device.RasterizerState = rasterizer;
    }

    public void Dispose() => effect.Dispose();
}
