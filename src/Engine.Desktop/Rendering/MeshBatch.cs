using HexKnockout.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace HexKnockout.Engine.Desktop.Rendering;

/// <summary>
/// The graphics-card side of a <see cref="MeshBatchGeometry"/>: one vertex and index buffer, topped up
/// with the changed range each frame and drawn with one call.
/// </summary>
internal sealed class MeshBatch : IDisposable
{
    private readonly GraphicsDevice device;
    private DynamicVertexBuffer? vertices;
    private IndexBuffer? indices;

    public MeshBatch(GraphicsDevice device, Mesh mesh, float glossiness)
    {
        this.device = device;
        Geometry = new MeshBatchGeometry(mesh);
        Glossiness = glossiness;
    }

    public MeshBatchGeometry Geometry { get; }

    public float Glossiness { get; }

    /// <summary>The renderer's frame counter when a renderer last used this batch.</summary>
    public long LastUsedFrame { get; set; }

    /// <summary>
    /// Sends the frame's changes to the card and draws the chunks inside <paramref name="frustum"/>, runs of
    /// neighbouring chunks in one call; the effect is set up by the caller. Returns the slots drawn.
    /// </summary>
    public int Draw(BasicEffect effect, BoundingFrustum frustum)
    {
        Upload();
        if (vertices == null || indices == null || Geometry.TriangleCount == 0)
            return 0;
        device.SetVertexBuffer(vertices);
        device.Indices = indices;
        var geometry = Geometry;
        var drawn = 0;
        var runStart = -1;
        for (var chunk = 0; chunk <= geometry.ChunkCount; chunk++)
        {
            var visible = chunk < geometry.ChunkCount && IsVisible(chunk, frustum);
            if (visible && runStart < 0)
                runStart = chunk;
            if (visible || runStart < 0)
                continue;
            drawn += DrawSlots(effect, runStart * MeshBatchGeometry.ChunkSlots, Math.Min(chunk * MeshBatchGeometry.ChunkSlots, geometry.SlotCount));
            runStart = -1;
        }

        return drawn;
    }

    public void Dispose()
    {
        vertices?.Dispose();
        indices?.Dispose();
    }

    private bool IsVisible(int chunk, BoundingFrustum frustum) =>
        Geometry.ChunkBounds(chunk) is { } bounds
        && frustum.Contains(new BoundingBox(bounds.Min.ToXna(), bounds.Max.ToXna())) != ContainmentType.Disjoint;

    private int DrawSlots(BasicEffect effect, int firstSlot, int endSlot)
    {
        var mesh = Geometry.Mesh;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, firstSlot * mesh.Indices.Length, (endSlot - firstSlot) * mesh.TriangleCount);
        }

        return Geometry.FilledSlots(firstSlot, endSlot);
    }

    private void Upload()
    {
        var geometry = Geometry;
        if (geometry.Regrown || vertices == null || indices == null)
        {
            Dispose();
            vertices = new DynamicVertexBuffer(device, BatchVertex.Declaration, geometry.Vertices.Length, BufferUsage.WriteOnly);
            vertices.SetData(geometry.Vertices);
            indices = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, geometry.Indices.Length, BufferUsage.WriteOnly);
            indices.SetData(geometry.Indices);
        }
        else
        {
            var (first, count) = geometry.Changed;
            if (count > 0)
                vertices.SetData(first * BatchVertex.Declaration.VertexStride, geometry.Vertices, first, count, BatchVertex.Declaration.VertexStride);
        }

        geometry.ClearChanges();
    }
}
