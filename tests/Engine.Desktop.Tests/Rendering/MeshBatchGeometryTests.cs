/*
 * Checks how MeshBatchGeometry packs copies of one mesh into shared vertex and index arrays, one
 * slot for each owner object. A frame is a Place call for each owner still shown, followed by
 * EndFrame, which empties the slots of owners that were not placed. Changed gives the touched
 * vertices as a start and a count until ClearChanges resets it. Slots are grouped into chunks,
 * each with its own bounds.
 */
using System.Numerics;
using HexKnockout.Engine.Desktop.Rendering;
using HexKnockout.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace HexKnockout.Engine.Desktop.Tests.Rendering;

public sealed class MeshBatchGeometryTests
{
    /// <summary>
    /// A unit box around the origin, so a copy reaches 0.5 to each side of its translation. The
    /// chunk bounds test relies on this.
    /// </summary>
    private static readonly Mesh Cube = MeshFactory.Box(Vector3.One);
    private static readonly Color Teal = Color.FromRgb(0x5ED6C4);

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with an empty
    /// batch.
    /// </summary>
    private readonly MeshBatchGeometry geometry = new(Cube);

    [Fact]
    public void EachSlotWearsItsOwnColourAndARecolourRewritesOnlyThatSlot()
    {
        var first = new object();
        var second = new object();
        geometry.Place(first, Matrix4x4.Identity, Teal);
        geometry.Place(second, Matrix4x4.CreateTranslation(3f, 0f, 0f), Teal);
        geometry.EndFrame();
        // Drops the range left by the first fill. Otherwise Changed would still cover both slots
        // and hide what the second frame rewrote.
        geometry.ClearChanges();

        geometry.Place(first, Matrix4x4.Identity, Teal);
        geometry.Place(second, Matrix4x4.CreateTranslation(3f, 0f, 0f), Color.Red);
        geometry.EndFrame();

        Assert.All(SlotVertices(0), v => Assert.Equal(new XnaColor(Teal.R, Teal.G, Teal.B), v.Color));
        Assert.All(SlotVertices(1), v => Assert.Equal(XnaColor.Red, v.Color));
        // Start and count in vertices: slot 1 begins after the vertices of slot 0 and is one mesh
        // long, so the untouched slot 0 is not in the range.
        Assert.Equal((Cube.VertexCount, Cube.VertexCount), geometry.Changed);
    }

    [Fact]
    public void AnUnchangedFrameChangesNothingAndAMoveRewritesThePositions()
    {
        var tile = new object();
        geometry.Place(tile, Matrix4x4.Identity, Teal);
        geometry.EndFrame();
        geometry.ClearChanges();

        geometry.Place(tile, Matrix4x4.Identity, Teal);
        geometry.EndFrame();
        Assert.Equal((0, 0), geometry.Changed);

        // A sinking tile: the same copy, lower.
        geometry.Place(tile, Matrix4x4.CreateTranslation(0f, -2f, 0f), Teal);
        // Read before EndFrame: Place itself records the change. The range starts at 0 because the
        // tile has slot 0.
        Assert.Equal((0, Cube.VertexCount), geometry.Changed);
        var expected = Cube.Positions.Select(p => p.Y - 2f);
        Assert.Equal(expected, SlotVertices(0).Select(v => v.Position.Y));
    }

    [Fact]
    public void ARendererNotPlacedLeavesAnEmptySlotThatTheNextOneReuses()
    {
        var gone = new object();
        var stays = new object();
        geometry.Place(gone, Matrix4x4.CreateTranslation(5f, 1f, 0f), Color.Red);
        geometry.Place(stays, Matrix4x4.Identity, Teal);
        geometry.EndFrame();

        // Only one of the two owners is placed in this frame, so EndFrame gives up slot 0, which
        // the other one held.
        geometry.Place(stays, Matrix4x4.Identity, Teal);
        geometry.EndFrame();

        // Every triangle of the empty slot collapses onto one point and draws nothing.
        Assert.All(SlotVertices(0), v => Assert.Equal(Microsoft.Xna.Framework.Vector3.Zero, v.Position));
        Assert.True(geometry.InUse);

        geometry.Place(stays, Matrix4x4.Identity, Teal);
        // The new owner takes the free slot 0 and not a third one, so SlotCount stays at 2.
        geometry.Place(new object(), Matrix4x4.Identity, Color.Blue);
        geometry.EndFrame();
        Assert.Equal(2, geometry.SlotCount);
        Assert.All(SlotVertices(0), v => Assert.Equal(XnaColor.Blue, v.Color));
    }

    [Fact]
    public void NormalsFollowTheRotationAndStayUnitLength()
    {
        // The scale makes transformed normals twice too long: (1, 0, 0) becomes (0, 0, -2) and
        // must be stored as (0, 0, -1). Comparing to four decimals absorbs the rounding of the
        // quarter turn.
        var turned = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(MathF.PI / 2f);
        geometry.Place(new object(), turned, Teal);

        var vertices = SlotVertices(0);
        for (var i = 0; i < Cube.VertexCount; i++)
        {
            var expected = Vector3.Normalize(Vector3.TransformNormal(Cube.Normals[i], turned));
            Assert.Equal(expected.X, vertices[i].Normal.X, 4);
            Assert.Equal(expected.Z, vertices[i].Normal.Z, 4);
            Assert.Equal(1f, vertices[i].Normal.Length(), 4);
        }
    }

    [Fact]
    public void GrowingKeepsEveryCopysIndicesOnItsOwnVertices()
    {
        // Three full chunks and one slot more, enough to make the arrays grow while they already
        // hold copies.
        var count = (MeshBatchGeometry.ChunkSlots * 3) + 1;
        for (var i = 0; i < count; i++)
            geometry.Place(new object(), Matrix4x4.CreateTranslation(i * 2f, 0f, 0f), Teal);

        Assert.True(geometry.Regrown);
        Assert.Equal(count * Cube.TriangleCount, geometry.TriangleCount);
        var perSlot = Cube.Indices.Length;
        for (var slot = 0; slot < count; slot++)
        {
            var indices = geometry.Indices.AsSpan(slot * perSlot, perSlot).ToArray();
            // Each slot repeats the mesh's indices, shifted by the vertices before it: slot 2 adds
            // twice VertexCount. An index left unshifted by growth would draw another copy's
            // vertices.
            Assert.Equal(Cube.Indices.Select(i => i + (slot * Cube.VertexCount)), indices);
        }
    }

    [Fact]
    public void ChunkBoundsHoldTheirCopiesAndAnEmptiedChunkHasNone()
    {
        // One owner more than a chunk holds, so the second chunk has a single copy.
        var owners = Enumerable.Range(0, MeshBatchGeometry.ChunkSlots + 1).Select(_ => new object()).ToArray();
        for (var i = 0; i < owners.Length; i++)
            geometry.Place(owners[i], Matrix4x4.CreateTranslation(i * 10f, 0f, 0f), Teal);
        geometry.EndFrame();

        Assert.Equal(2, geometry.ChunkCount);
        var (min, max) = geometry.ChunkBounds(0)!.Value;
        Assert.True(min.X <= -0.5f && max.X >= ((MeshBatchGeometry.ChunkSlots - 1) * 10f) + 0.5f);
        // Tight bounds would lie 9 units apart (10 less two halves of 0.5). The check is looser
        // and only rules out a second chunk whose bounds reach back over the first.
        Assert.True(geometry.ChunkBounds(1)!.Value.Min.X > max.X - 10f);

        // Only the first chunk's renderers stay.
        foreach (var owner in owners.Take(MeshBatchGeometry.ChunkSlots))
            geometry.Place(owner, Matrix4x4.CreateTranslation(Array.IndexOf(owners, owner) * 10f, 0f, 0f), Teal);
        geometry.EndFrame();
        Assert.Null(geometry.ChunkBounds(1));
        Assert.NotNull(geometry.ChunkBounds(0));
    }

    /// <summary>
    /// Copies the vertices of one slot. The slot must already exist, or AsSpan throws.
    /// </summary>
    private BatchVertex[] SlotVertices(int slot) =>
        geometry.Vertices.AsSpan(slot * Cube.VertexCount, Cube.VertexCount).ToArray();
}
