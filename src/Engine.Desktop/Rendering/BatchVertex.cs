/*
 * Defines the vertex layout that MeshBatchGeometry fills and MeshBatch uploads as it stands, so
 * the struct's bytes must match what Declaration tells the graphics card.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace HexKnockout.Engine.Desktop.Rendering;

/// <summary>A vertex of a merged batch: already in world space, carrying its renderer's colour.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct BatchVertex : IVertexType
{
    /// <summary>
    /// Offsets follow the field order: a Vector3 takes 12 bytes, so the normal starts at 12 and the
    /// four-byte colour at 24, for a stride of 28.
    /// </summary>
    public static readonly VertexDeclaration Declaration = new(
        new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
        new VertexElement(12, VertexElementFormat.Vector3, VertexElementUsage.Normal, 0),
        new VertexElement(24, VertexElementFormat.Color, VertexElementUsage.Color, 0));

    public Vector3 Position;
    public Vector3 Normal;
    public Color Color;

    public BatchVertex(Vector3 position, Vector3 normal, Color color)
    {
        Position = position;
        Normal = normal;
        Color = color;
    }

    readonly VertexDeclaration IVertexType.VertexDeclaration => Declaration;
}
