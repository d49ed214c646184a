/*
 * Copies a mesh into a vertex and an index buffer in the constructor and keeps what a draw needs
 * afterwards: the buffers, triangle count and local bounds. The instance owns both buffers and
 * releases them in Dispose.
 */
using HexKnockout.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace HexKnockout.Engine.Desktop.Rendering;

/// <summary>A mesh uploaded to the graphics card once, with the bounding sphere used to skip it off screen.</summary>
internal sealed class GpuMesh : IDisposable
{
    public GpuMesh(GraphicsDevice device, Mesh mesh)
    {
        var vertices = new VertexPositionNormalTexture[mesh.VertexCount];
        for (var i = 0; i < vertices.Length; i++)
            vertices[i] = new VertexPositionNormalTexture(mesh.Positions[i].ToXna(), mesh.Normals[i].ToXna(), mesh.Uvs[i].ToXna());
        Vertices = new VertexBuffer(device, VertexPositionNormalTexture.VertexDeclaration, vertices.Length, BufferUsage.WriteOnly);
        Vertices.SetData(vertices);

        // Indices run from 0 to VertexCount - 1, so with 65535 vertices the highest is 65534 and
        // the cast to ushort loses nothing; larger meshes take 32-bit indices.
        if (mesh.VertexCount <= ushort.MaxValue)
        {
            var indices = new ushort[mesh.Indices.Length];
            for (var i = 0; i < indices.Length; i++)
                indices[i] = (ushort)mesh.Indices[i];
            Indices = new IndexBuffer(device, IndexElementSize.SixteenBits, indices.Length, BufferUsage.WriteOnly);
            Indices.SetData(indices);
        }
        else
        {
            Indices = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, mesh.Indices.Length, BufferUsage.WriteOnly);
            Indices.SetData(mesh.Indices.ToArray());
        }

        TriangleCount = mesh.TriangleCount;
        // The radius is half the box's diagonal, so the sphere holds the whole box: from (0, 0, 0)
        // to (2, 4, 4) the centre is (1, 2, 2) and the radius 3.
        var centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        Bounds = new Microsoft.Xna.Framework.BoundingSphere(centre.ToXna(), (mesh.BoundsMax - centre).Length());
    }

    public VertexBuffer Vertices { get; }

    public IndexBuffer Indices { get; }

    public int TriangleCount { get; }

    /// <summary>Local-space sphere around every vertex.</summary>
    public Microsoft.Xna.Framework.BoundingSphere Bounds { get; }

    public void Dispose()
    {
        Vertices.Dispose();
        Indices.Dispose();
    }
}
