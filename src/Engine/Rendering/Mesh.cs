using System.Collections.Immutable;
using System.Numerics;

namespace HexKnockout.Engine.Rendering;

/// <summary>
/// Triangle geometry: one position, normal and texture coordinate per vertex and three indices per
/// triangle. Immutable once built, so any number of renderers (a field of identical tiles) share one
/// mesh and the window uploads it to the graphics card once.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, ImmutableArray<Vector3> positions, ImmutableArray<Vector3> normals, ImmutableArray<Vector2> uvs, ImmutableArray<int> indices)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (positions.IsDefaultOrEmpty)
            throw new ArgumentException("A mesh needs at least one vertex.", nameof(positions));
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException("Every vertex needs exactly one normal and one texture coordinate.");
        if (indices.IsDefault || indices.Length % 3 != 0)
            throw new ArgumentException("Indices must come in threes, one triple per triangle.", nameof(indices));
        foreach (var index in indices)
        {
            if ((uint)index >= (uint)positions.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), index, "Index points past the last vertex.");
        }

        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        BoundsMin = positions.Aggregate(new Vector3(float.MaxValue), Vector3.Min);
        BoundsMax = positions.Aggregate(new Vector3(float.MinValue), Vector3.Max);
    }

    public string Name { get; }

    public ImmutableArray<Vector3> Positions { get; }

    public ImmutableArray<Vector3> Normals { get; }

    public ImmutableArray<Vector2> Uvs { get; }

    public ImmutableArray<int> Indices { get; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Lowest corner of the axis-aligned box around every vertex.</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>Highest corner of the axis-aligned box around every vertex.</summary>
    public Vector3 BoundsMax { get; }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
