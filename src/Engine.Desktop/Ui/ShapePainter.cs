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

    public void Fill(RenderContext context, Rectangle rect, ImageShape shape, float radius, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0)
        {
            return;
        }

        switch (shape)
        {
            case ImageShape.Circle:
                context.Draw(_disc, rect, color);
                break;
            case ImageShape.RoundedRectangle when radius >= 1f:
                FillRounded(context, rect, (int)MathF.Round(radius), color);
                break;
            default:
                context.Draw(_pixel, rect, color);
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

    private void FillRounded(RenderContext context, Rectangle rect, int radius, Color color)
    {
        radius = Math.Clamp(radius, 1, Math.Min(MaxRadius, Math.Min(rect.Width, rect.Height) / 2));
        if (radius < 1)
        {
            context.Draw(_pixel, rect, color);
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
                context.Draw(texture, new Rectangle(dstX[col], dstY[row], dstW[col], dstH[row]), source, color);
            }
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
