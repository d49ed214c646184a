/*
 * Checks the generated meshes by geometry rather than by stored vertex lists, so a shape may
 * change its vertex count or order and still pass. Hexes are tested for symmetry, size and
 * orientation, with and without a bevel. The closed shapes are built by name through Create and
 * tested for outward winding and normals. The mesh constructor's own checks on its arrays are
 * covered last.
 */
using System.Collections.Immutable;
using System.Numerics;
using HexKnockout.Engine.Rendering;

namespace HexKnockout.Engine.Tests.Rendering;

public sealed class MeshFactoryTests
{
    public static TheoryData<HexOrientation, float> HexShapes => new()
    {
        { HexOrientation.FlatTop, 0f },
        { HexOrientation.FlatTop, 0.1f },
        { HexOrientation.PointyTop, 0f },
        { HexOrientation.PointyTop, 0.1f },
    };

    public static TheoryData<string> ClosedShapes => new() { "hex", "box", "sphere", "capsule", "body" };

    [Theory]
    [MemberData(nameof(HexShapes))]
    public void HexPrismLooksTheSameAfterEverySixthOfATurn(HexOrientation orientation, float bevel)
    {
        var mesh = MeshFactory.HexPrism(1.5f, 0.4f, orientation, bevel);
        // A sixth of a turn is 60 degrees, which maps a regular hexagon onto itself.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3f);

        foreach (var position in mesh.Positions)
        {
            var turned = Vector3.Transform(position, turn);
            // The turned vertex need only meet some vertex, not the one at the same index; the
            // tolerance absorbs rounding in the rotation.
            Assert.Contains(mesh.Positions, p => Vector3.Distance(p, turned) < 1e-4f);
        }
    }

    [Theory]
    [MemberData(nameof(HexShapes))]
    public void HexPrismHasItsHeightAndRadiusCentredOnTheOrigin(HexOrientation orientation, float bevel)
    {
        var mesh = MeshFactory.HexPrism(1.5f, 0.4f, orientation, bevel);

        Assert.Equal(-0.2f, mesh.BoundsMin.Y, 4);
        Assert.Equal(0.2f, mesh.BoundsMax.Y, 4);
        // Dropping Y measures the distance from the vertical axis. The widest vertex must still
        // reach the full radius when the edges are bevelled.
        Assert.Equal(1.5f, mesh.Positions.Max(p => new Vector2(p.X, p.Z).Length()), 4);
    }

    [Theory]
    [InlineData(HexOrientation.FlatTop, 1f, 0f)]
    [InlineData(HexOrientation.PointyTop, 0f, 1f)]
    public void HexOrientationDecidesWhichAxisACornerPointsAlong(HexOrientation orientation, float x, float z)
    {
        var mesh = MeshFactory.HexPrism(1f, 0.5f, orientation);

        // A height of 0.5 centred on the origin puts the top face at y = 0.25.
        Assert.Contains(mesh.Positions, p => Vector3.Distance(p, new Vector3(x, 0.25f, z)) < 1e-4f);
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void EveryTriangleFacesAwayFromTheShapesCentre(string shape)
    {
        var mesh = Create(shape);
        var centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;

        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            // The cross product follows the order of the indices, so swapping two of them flips
            // it. It must point the same way as the line from the shape's centre to the triangle's
            // middle. A triangle without area gives zero and fails too.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, ((a + b + c) / 3f) - centre) > 0f, $"{mesh.Name}: triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void NormalsAreUnitLengthAndPointOutwards(string shape)
    {
        var mesh = Create(shape);
        var centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;

        for (var i = 0; i < mesh.VertexCount; i++)
        {
            Assert.Equal(1f, mesh.Normals[i].Length(), 3);
            // Zero is allowed here, so a normal at right angles to the line from the centre still
            // passes.
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i] - centre) >= 0f, $"{mesh.Name}: normal {i} points inwards");
        }
    }

    [Fact]
    public void CharacterBodyStandsOnTheOriginAndIsAsTallAsAsked()
    {
        var mesh = MeshFactory.CharacterBody(1.2f);

        // Unlike the hex prism, the body has its lowest point at the origin, not its middle.
        Assert.Equal(0f, mesh.BoundsMin.Y, 4);
        Assert.Equal(1.2f, mesh.BoundsMax.Y, 4);
    }

    [Fact]
    public void MeshRejectsIndicesPastTheLastVertexAndMissingNormals()
    {
        ImmutableArray<Vector3> three = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        ImmutableArray<Vector2> uvs = [Vector2.Zero, Vector2.Zero, Vector2.Zero];

        // Three vertices allow indices 0 to 2, so 3 is the first bad one. The next two cases have
        // one normal for three vertices, and two indices, which don't make a whole triangle.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Mesh("m", three, three, uvs, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => new Mesh("m", three, [Vector3.UnitZ], uvs, [0, 1, 2]));
        Assert.Throws<ArgumentException>(() => new Mesh("m", three, three, uvs, [0, 1]));
    }

    /// <summary>
    /// A name without its own arm builds the character body, so a shape added to ClosedShapes needs
    /// an arm here as well.
    /// </summary>
    private static Mesh Create(string shape) => shape switch
    {
        "hex" => MeshFactory.HexPrism(1f, 0.5f, HexOrientation.FlatTop, 0.08f),
        "box" => MeshFactory.Box(new Vector3(1f, 2f, 3f)),
        "sphere" => MeshFactory.Sphere(0.5f),
        "capsule" => MeshFactory.Capsule(0.3f, 1.2f),
        _ => MeshFactory.CharacterBody(),
    };
}
