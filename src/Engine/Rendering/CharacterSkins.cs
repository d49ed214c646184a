namespace HexKnockout.Engine.Rendering;

/// <summary>
/// The 150 character skins. Skin n is always the same look: its main colour comes from a palette of 15,
/// and every block of 15 skins adds a pattern with a contrasting second colour, so no two skins match.
/// </summary>
public static class CharacterSkins
{
    public const int Count = 150;

    private static readonly Color[] Palette =
    [
        Color.FromRgb(0xFF8FB1), // candy pink, the starting skin
        Color.FromRgb(0x4FA3FF), // sky blue
        Color.FromRgb(0xFFC93C), // sunflower
        Color.FromRgb(0x5CD65C), // leaf green
        Color.FromRgb(0xB57BFF), // lavender
        Color.FromRgb(0xFF7A45), // tangerine
        Color.FromRgb(0x2ED8C3), // turquoise
        Color.FromRgb(0xE8E8F0), // cloud white
        Color.FromRgb(0xE6394A), // cherry red
        Color.FromRgb(0x3B4CCA), // royal blue
        Color.FromRgb(0xA8E05F), // lime
        Color.FromRgb(0x8B5A3C), // cocoa
        Color.FromRgb(0xFF5FD2), // magenta
        Color.FromRgb(0x3A3F4B), // graphite
        Color.FromRgb(0xFFE8A3), // vanilla
    ];

    // Second colours, picked so each contrasts with most of the palette; a clash with the main colour
    // is avoided by stepping to the next entry.
    private static readonly Color[] Accents =
    [
        Color.FromRgb(0xFFFFFF),
        Color.FromRgb(0x1E1E2A),
        Color.FromRgb(0xFFD23F),
        Color.FromRgb(0x2A9DF4),
        Color.FromRgb(0xFF4F79),
    ];

    private static readonly MaterialPattern[] Patterns =
    [
        MaterialPattern.Stripes, MaterialPattern.Dots, MaterialPattern.Checker, MaterialPattern.Gradient, MaterialPattern.Spots,
        MaterialPattern.Stripes, MaterialPattern.Dots, MaterialPattern.Checker, MaterialPattern.Spots,
    ];

    /// <summary>A new material for skin <paramref name="index"/> (0..149).</summary>
    public static Material Create(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);

        var main = Palette[index % Palette.Length];
        var style = index / Palette.Length;
        if (style == 0)
            return new Material(main) { Name = $"Skin {index}", Glossiness = 0.35f };

        // Styles 1-5 take the first accent that stands out from the main colour, styles 6-9 the next
        // one, so the (pattern, accent) pair never repeats within one main colour.
        var accents = ContrastingAccents(main, index % 3 == 0 ? 2 : 0);
        var accent = accents[style <= 5 ? 0 : 1];
        return new Material(main, Patterns[style - 1], accent) { Name = $"Skin {index}", Glossiness = 0.35f };
    }

    /// <summary>All 150 skins as new materials, index = skin number.</summary>
    public static Material[] CreateAll()
    {
        var skins = new Material[Count];
        for (var i = 0; i < Count; i++)
            skins[i] = Create(i);
        return skins;
    }

    private static Color[] ContrastingAccents(Color main, int start) =>
        [.. Enumerable.Range(0, Accents.Length).Select(k => Accents[(start + k) % Accents.Length]).Where(a => Distance(a, main) >= 0.35f)];

    private static float Distance(Color a, Color b) =>
        MathF.Sqrt(((a.R - b.R) * (a.R - b.R)) + ((a.G - b.G) * (a.G - b.G)) + ((a.B - b.B) * (a.B - b.B)));
}
