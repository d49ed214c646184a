/*
 * Checks that the numbered character skins are distinct, repeatable and readable, and that numbers
 * out of range are refused. Skins are compared through Look, which reduces a material to the
 * values that can be seen.
 */
using HexKnockout.Engine.Rendering;

namespace HexKnockout.Engine.Tests.Rendering;

public sealed class CharacterSkinsTests
{
    [Fact]
    public void AllHundredAndFiftySkinsLookDifferent()
    {
        var looks = CharacterSkins.CreateAll().Select(Look).ToList();

        Assert.Equal(CharacterSkins.Count, looks.Count);
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    [Fact]
    public void SkinNumberAlwaysGivesTheSameLook()
    {
        for (var i = 0; i < CharacterSkins.Count; i++)
            Assert.Equal(Look(CharacterSkins.Create(i)), Look(CharacterSkins.Create(i)));
    }

    [Fact]
    public void PatternedSkinsShowTheirPatternInAContrastingColour()
    {
        foreach (var skin in CharacterSkins.CreateAll().Where(s => s.Pattern != MaterialPattern.Solid))
        {
            var c = skin.Color;
            var s = skin.SecondaryColor;
            // Straight-line distance between the two colours. A gap of 0.2 in all three channels
            // gives about 0.346 and fails, while 0.21 gives about 0.364 and passes.
            var distance = MathF.Sqrt(((c.R - s.R) * (c.R - s.R)) + ((c.G - s.G) * (c.G - s.G)) + ((c.B - s.B) * (c.B - s.B)));
            Assert.True(distance >= 0.35f, $"{skin} hides its pattern");
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(150)]
    public void SkinNumbersOutsideTheRangeAreRefused(int index) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => CharacterSkins.Create(index));

    /// <summary>
    /// A solid skin doesn't show its second colour, so that is blanked; two solids differing only
    /// there count as the same look.
    /// </summary>
    private static (Color, MaterialPattern, Color) Look(Material skin) =>
        (skin.Color, skin.Pattern, skin.Pattern == MaterialPattern.Solid ? default : skin.SecondaryColor);
}
