using HexKnockout.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D;

namespace HexKnockout.Engine.Desktop.Ui;

/// <summary>
/// Draws flat shapes with anti-aliased edges from small generated textures: a rounded rectangle is a
/// nine-patch cut from a texture made for its corner radius, a circle is one disc texture stretched.
/// </summary>
internal sealed class ShapePainter : IDisposable
{
    private const int DiscSize = 256;
    private const int MaxRadius = 96;

    private readonly GraphicsDevice _device;
    private readonly Dictionary<int, Texture2D> _corners = [];
    private readonly Texture2D _pixel;
    private readonly Texture2D _disc;

    public ShapePainter(GraphicsDevice device)
    {
        _device = device;
        _pixel = new Texture2D(device, 1, 1);
        _pixel.SetData([Color.White]);
        _disc = MakeRounded(DiscSize / 2, DiscSize);
    }

    /// <summary>
    /// Fills <paramref name="rect"/> with the shape, turned by <paramref name="rotation"/> radians (clockwise on
    /// screen) about the rectangle's centre.
    /// </summary>
    public void Fill(RenderContext context, Rectangle rect, ImageShape shape, float radius, Color color, float rotation = 0f)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0)
        {
            return;
        }

        var turn = new Turn(rotation, rect.Center.ToVector2());
        switch (shape)
        {
            case ImageShape.Circle:
                turn.Draw(context, _disc, rect, _disc.Bounds, color);
                break;
            case ImageShape.RoundedRectangle when radius >= 1f:
                FillRounded(context, rect, (int)MathF.Round(radius), color, turn);
                break;
            default:
                turn.Draw(context, _pixel, rect, _pixel.Bounds, color);
                break;
        }
    }

    public void Dispose()
    {
        _pixel.Dispose();
        _disc.Dispose();
        foreach (var texture in _corners.Values)
        {
            texture.Dispose();
        }
    }

    private void FillRounded(RenderContext context, Rectangle rect, int radius, Color color, Turn turn)
    {
        radius = Math.Clamp(radius, 1, Math.Min(MaxRadius, Math.Min(rect.Width, rect.Height) / 2));
        if (radius < 1)
        {
            turn.Draw(context, _pixel, rect, _pixel.Bounds, color);
            return;
        }

        if (!_corners.TryGetValue(radius, out var texture))
        {
            texture = MakeRounded(radius, (radius * 2) + 2);
            _corners[radius] = texture;
        }

        // Nine patches: corners at their own size, edges and centre stretched from the texture's middle.
        var r = radius;
        var mid = texture.Width - (2 * r);
        int[] srcX = [0, r, r + mid];
        int[] srcW = [r, mid, r];
        int[] dstX = [rect.X, rect.X + r, rect.Right - r];
        int[] dstW = [r, rect.Width - (2 * r), r];
        int[] dstY = [rect.Y, rect.Y + r, rect.Bottom - r];
        int[] dstH = [r, rect.Height - (2 * r), r];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (dstW[col] <= 0 || dstH[row] <= 0)
                {
                    continue;
                }

                var source = new Rectangle(srcX[col], srcX[row], srcW[col], srcW[row]);
                turn.Draw(context, texture, new Rectangle(dstX[col], dstY[row], dstW[col], dstH[row]), source, color);
            }
        }
    }

    /// <summary>A turn about a pivot applied to each patch of a shape, so the patches stay joined.</summary>
    private readonly record struct Turn(float Radians, Vector2 Pivot)
    {
        public void Draw(RenderContext context, Texture2D texture, Rectangle destination, Rectangle source, Color color)
        {
            if (Radians == 0f)
            {
                context.Draw(texture, destination, source, color);
                return;
            }

            // The sprite turns about its own top-left corner, so that corner is carried round the pivot first.
            var (sin, cos) = MathF.SinCos(Radians);
            var offset = destination.Location.ToVector2() - Pivot;
            var corner = Pivot + new Vector2((offset.X * cos) - (offset.Y * sin), (offset.X * sin) + (offset.Y * cos));
            var scale = new Vector2(destination.Width / (float)source.Width, destination.Height / (float)source.Height);
            context.Draw(texture, corner, source, color, Radians, scale, 0f);
        }
    }

    /// <summary>A white square of <paramref name="size"/> with corners of <paramref name="radius"/>, premultiplied.</summary>
    private Texture2D MakeRounded(int radius, int size)
    {
        var data = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var cx = Math.Clamp(x + 0.5f, radius, size - radius);
                var cy = Math.Clamp(y + 0.5f, radius, size - radius);
                var dx = x + 0.5f - cx;
                var dy = y + 0.5f - cy;
                var alpha = Math.Clamp(radius - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f, 0f, 1f);
                data[(y * size) + x] = Color.White * alpha;
            }
        }

        var texture = new Texture2D(_device, size, size);
        texture.SetData(data);
        return texture;
    }
}
