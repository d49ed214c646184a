namespace HexKnockout.Engine.Rendering;

/// <summary>
/// Where a pattern shows its second colour, as a function of the texture coordinates: 0 is the main
/// colour, 1 the second one. The window paints its textures from this, and tests read it directly.
/// Texture coordinates wrap, so every pattern repeats a whole number of times across 0..1.
/// </summary>
public static class PatternMask
{
    private const int Repeats = 6;

    public static float Secondary(MaterialPattern pattern, float u, float v)
    {
        u -= MathF.Floor(u);
        v -= MathF.Floor(v);
        return pattern switch
        {
            MaterialPattern.Stripes => (int)(v * Repeats) % 2 == 1 ? 1f : 0f,
            MaterialPattern.Dots => Dots(u, v),
            MaterialPattern.Checker => ((int)(u * Repeats) + (int)(v * Repeats)) % 2 == 1 ? 1f : 0f,
            MaterialPattern.Gradient => SmoothStep(0.15f, 0.85f, v),
            MaterialPattern.Spots => Spots(u, v),
            _ => 0f,
        };
    }

    private static float Dots(float u, float v)
    {
        // Every other row shifted by half a cell, like polka dots.
        var row = (int)(v * Repeats);
        var cu = (u * Repeats) + (row % 2 == 1 ? 0.5f : 0f);
        var cv = v * Repeats;
        var du = cu - MathF.Floor(cu) - 0.5f;
        var dv = cv - MathF.Floor(cv) - 0.5f;
        return (du * du) + (dv * dv) < 0.28f * 0.28f ? 1f : 0f;
    }

    private static float Spots(float u, float v)
    {
        // Irregular blobs: each cell of a coarse grid carries one blob of hashed size and offset.
        const int cells = 4;
        for (var oy = -1; oy <= 1; oy++)
        {
            for (var ox = -1; ox <= 1; ox++)
            {
                var cx = (int)MathF.Floor(u * cells) + ox;
                var cy = (int)MathF.Floor(v * cells) + oy;
                var h = Hash(((cx % cells) + cells) % cells, ((cy % cells) + cells) % cells);
                var centreU = (cx + 0.2f + (0.6f * (h & 0xFF) / 255f)) / cells;
                var centreV = (cy + 0.2f + (0.6f * ((h >> 8) & 0xFF) / 255f)) / cells;
                var radius = (0.16f + (0.16f * ((h >> 16) & 0xFF) / 255f)) / cells;
                var du = (u - centreU) * 1.0f;
                var dv = (v - centreV) * 1.3f;
                if ((du * du) + (dv * dv) < radius * radius)
                    return 1f;
            }
        }

        return 0f;
    }

    private static uint Hash(int x, int y)
    {
        var h = (uint)((x * 73856093) ^ (y * 19349663));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return h;
    }

    private static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
