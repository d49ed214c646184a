/*
 * Samples the pattern mask over one tile, where 0 means the main colour and 1 the secondary
 * colour.
 */
using HexKnockout.Engine.Rendering;

namespace HexKnockout.Engine.Tests.Rendering;

public sealed class PatternMaskTests
{
    [Theory]
    [InlineData(MaterialPattern.Stripes)]
    [InlineData(MaterialPattern.Dots)]
    [InlineData(MaterialPattern.Checker)]
    [InlineData(MaterialPattern.Gradient)]
    [InlineData(MaterialPattern.Spots)]
    public void PatternShowsBothColoursAndTilesSeamlessly(MaterialPattern pattern)
    {
        var samples = Grid().Select(p => PatternMask.Secondary(pattern, p.U, p.V)).ToList();

        Assert.Contains(samples, m => m < 0.01f);
        Assert.Contains(samples, m => m > 0.99f);
        // Moving by one whole tile in both directions, once forwards and once backwards, must give
        // the same value, or seams would show where tiles meet.
        foreach (var (u, v) in Grid())
            Assert.Equal(PatternMask.Secondary(pattern, u, v), PatternMask.Secondary(pattern, u + 1f, v - 1f), 3);
    }

    [Fact]
    public void SolidShowsOnlyTheMainColour() =>
        Assert.All(Grid(), p => Assert.Equal(0f, PatternMask.Secondary(MaterialPattern.Solid, p.U, p.V)));

    private static IEnumerable<(float U, float V)> Grid()
    {
        for (var y = 0; y < 32; y++)
        {
            // The half offset samples cell centres, from 1/64 to 63/64, so no sample falls exactly
            // on the tile's border.
            for (var x = 0; x < 32; x++)
                yield return ((x + 0.5f) / 32f, (y + 0.5f) / 32f);
        }
    }
}
