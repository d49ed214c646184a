/*
 * Checks the objects that HexFieldBuilder and CharacterBuilder put together for a match, with and
 * without graphics. The version without graphics must keep everything that play depends on, namely
 * tiles, colliders, start positions and body settings, and lack only the renderers.
 */
using HexKnockout.Engine;
using HexKnockout.Engine.Physics;
using HexKnockout.Engine.Rendering;
using HexKnockout.Game.Match;
using HexKnockout.Game.Scenes;
using HexKnockout.Game.Tests.Support;

namespace HexKnockout.Game.Tests.Scenes;

public sealed class MatchBuildersTests : GameTest
{
    [Fact]
    public void FieldWithoutGraphicsHasTheSameSolidTilesAndNoRenderer()
    {
        var drawn = HexFieldBuilder.Build();
        var drawnTiles = Tiles(drawn);
        var bare = HexFieldBuilder.Build(withGraphics: false);
        var bareTiles = Tiles(bare);

        // Compared as ordered sequences, so the tiles must match in order as well as in place.
        Assert.Equal(drawnTiles.Select(t => t.Transform.Position), bareTiles.Select(t => t.Transform.Position));
        Assert.Equal(drawn.StartPositions.ToArray(), bare.StartPositions.ToArray());
        Assert.All(bareTiles, t => Assert.NotNull(t.GetComponent<HexPrismCollider>()));
        Assert.Empty(bare.HexAreas.GetComponentsInChildren<MeshRenderer>());
        Assert.Empty(bare.StartHexAreas.GetComponentsInChildren<MeshRenderer>());
    }

    /// <summary>
    /// The start ring must work for a single player as well as for ten and sixteen.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(16)]
    public void StartTilesAreDistinctCellsOfTheStartRingWithANeighbourTowardsTheCentre(int count)
    {
        var field = HexFieldBuilder.Build(count);

        Assert.Equal(count, field.StartPositions.Length);
        // Two players given the same cell would lower the distinct count.
        Assert.Equal(count, field.StartPositions.Distinct().Count());
        Assert.Equal(count, field.StartHexAreas.GetComponentsInChildren<HexScript>().Length);
        for (var i = 0; i < count; i++)
        {
            var start = field.StartPositions[i];
            var inward = field.FirstTargets[i].Transform.Position;
            Assert.True(inward.Length() < start.Length());
            // Centres of adjacent hexagons lie the square root of three times the radius apart, so
            // a radius of 1 would give about 1.732. The check proves that the first target is a
            // direct neighbour, not just some tile nearer the centre.
            var neighbour = MathF.Sqrt(3f) * HexFieldBuilder.TILE_SPACING_RADIUS;
            Assert.Equal(neighbour, System.Numerics.Vector3.Distance(start, inward), 0.001f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CharacterCarriesItsBehaviourBodyAndLookWithOrWithoutGraphics(bool withGraphics)
    {
        var (character, marker) = CharacterBuilder.Build<MarkerBehaviour>("Bot A", "Bot", System.Numerics.Vector3.Zero, withGraphics);

        Assert.Equal("Bot", character.Root.Tag);
        Assert.Same(character.Root, marker.GameObject);
        // Gravity is off on a newly built character, so it does not fall until something turns it
        // on.
        Assert.False(character.Body.UseGravity);
        Assert.True(character.Body.FreezeRotation);
        Assert.Same(character.Root.Transform, character.Look.Transform.Parent);
        Assert.Equal(withGraphics, character.Model != null);
        // The model and the renderers must come and go together.
        Assert.Equal(withGraphics, character.Root.GetComponentsInChildren<MeshRenderer>().Length > 0);
    }

    /// <summary>
    /// Field tiles come first and start tiles after them, a fixed order that lets two fields be
    /// compared item by item.
    /// </summary>
    private static HexScript[] Tiles(HexField field) =>
        [.. field.HexAreas.GetComponentsInChildren<HexScript>(), .. field.StartHexAreas.GetComponentsInChildren<HexScript>()];

    /// <summary>
    /// Empty on purpose: it only shows that the builder attaches the requested behaviour to the
    /// character's root.
    /// </summary>
    private sealed class MarkerBehaviour : Behaviour
    {
    }
}
