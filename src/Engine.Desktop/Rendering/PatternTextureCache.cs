using HexKnockout.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = HexKnockout.Engine.Rendering.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace HexKnockout.Engine.Desktop.Rendering;

/// <summary>
/// Textures for patterned materials, painted on the CPU in the material's two colours and kept per
/// (pattern, colour, second colour). The built-in effect can only multiply a texture by one colour,
/// so the two colours are baked into the pixels; solid materials need no texture at all.
/// </summary>
internal sealed class PatternTextureCache : IDisposable
{
    private const int Size = 128;

    // Patterned looks are few (the skins plus a handful of scene materials); a game that animated a
    // patterned colour every frame would otherwise fill the card, so the cache starts over past this.
    private const int MaxEntries = 512;

    private readonly GraphicsDevice device;
    private readonly Dictionary<(MaterialPattern, EngineColor, EngineColor), Texture2D> textures = [];

    public PatternTextureCache(GraphicsDevice device)
    {
        this.device = device;
    }

    public Texture2D Get(MaterialPattern pattern, EngineColor main, EngineColor secondary)
    {
        var key = (pattern, main with { A = 1f }, secondary with { A = 1f });
        if (textures.TryGetValue(key, out var texture))
            return texture;
        if (textures.Count >= MaxEntries)
            Clear();
        texture = Paint(pattern, key.Item2, key.Item3);
        textures.Add(key, texture);
        return texture;
    }

    public void Dispose() => Clear();

    private void Clear()
    {
        foreach (var texture in textures.Values)
            texture.Dispose();
        textures.Clear();
    }

    private Texture2D Paint(MaterialPattern pattern, EngineColor main, EngineColor secondary)
    {
        var texture = new Texture2D(device, Size, Size, mipmap: true, SurfaceFormat.Color);
        var level = new XnaColor[Size * Size];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Four samples per pixel smooth the pattern's edges.
                var weight = 0f;
                for (var s = 0; s < 4; s++)
                {
                    var u = (x + 0.25f + (0.5f * (s & 1))) / Size;
                    var v = (y + 0.25f + (0.5f * (s >> 1))) / Size;
                    weight += PatternMask.Secondary(pattern, u, v);
                }

                var c = EngineColor.Lerp(main, secondary, weight * 0.25f);
                level[(y * Size) + x] = new XnaColor(c.R, c.G, c.B, 1f);
            }
        }

        var size = Size;
        for (var mip = 0; mip < texture.LevelCount; mip++)
        {
            texture.SetData(mip, null, level, 0, size * size);
            if (size == 1)
                break;
            level = Halve(level, size);
            size /= 2;
        }

        return texture;
    }

    private static XnaColor[] Halve(XnaColor[] source, int size)
    {
        var half = size / 2;
        var target = new XnaColor[half * half];
        for (var y = 0; y < half; y++)
        {
            for (var x = 0; x < half; x++)
            {
                var a = source[(2 * y * size) + (2 * x)];
                var b = source[(2 * y * size) + (2 * x) + 1];
                var c = source[(((2 * y) + 1) * size) + (2 * x)];
                var d = source[(((2 * y) + 1) * size) + (2 * x) + 1];
                target[(y * half) + x] = new XnaColor((a.R + b.R + c.R + d.R) / 4, (a.G + b.G + c.G + d.G) / 4, (a.B + b.B + c.B + d.B) / 4, 255);
            }
        }

        return target;
    }
}
