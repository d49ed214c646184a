using System.Numerics;

namespace HexKnockout.Engine.Rendering;

/// <summary>
/// Procedural meshes, so the game needs no model files. Every shape is centred on its local origin
/// unless stated otherwise; Y is up and +Z is the front of a shape that has one.
/// </summary>
public static class MeshFactory
{
    /// <summary>
    /// A six-sided prism: the hex tile. <paramref name="radius"/> is centre to corner,
    /// <paramref name="height"/> the full thickness; <paramref name="bevel"/> rounds the top rim off
    /// so the light picks out each tile's edge.
    /// </summary>
    public static Mesh HexPrism(float radius, float height, HexOrientation orientation = HexOrientation.FlatTop, float bevel = 0f)
    {
        if (radius <= 0f || height <= 0f)
            throw new ArgumentOutOfRangeException(nameof(radius), "A hex prism needs a positive radius and height.");
        if (bevel < 0f || bevel >= MathF.Min(radius, height) * 0.5f)
            throw new ArgumentOutOfRangeException(nameof(bevel), bevel, "The bevel must be smaller than half the radius and the height.");

        var top = height * 0.5f;
        var bottom = -top;
        var startAngle = orientation == HexOrientation.FlatTop ? 0f : MathF.PI / 6f;
        var corners = new Vector3[6];
        for (var i = 0; i < 6; i++)
        {
            var angle = startAngle + (i * MathF.PI / 3f);
            corners[i] = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        }

        var builder = new MeshBuilder();
        AddHexCap(builder, corners, radius - bevel, top, Vector3.UnitY);
        AddHexCap(builder, corners, radius, bottom, -Vector3.UnitY);
        var sideTop = top - bevel;
        for (var i = 0; i < 6; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 6];
            var outward = Vector3.Normalize(a + b);
            builder.AddFlatQuad(a * radius + (Vector3.UnitY * sideTop), b * radius + (Vector3.UnitY * sideTop), b * radius + (Vector3.UnitY * bottom), a * radius + (Vector3.UnitY * bottom), outward);
            if (bevel > 0f)
            {
                var inner = radius - bevel;
                builder.AddFlatQuad(a * inner + (Vector3.UnitY * top), b * inner + (Vector3.UnitY * top), b * radius + (Vector3.UnitY * sideTop), a * radius + (Vector3.UnitY * sideTop), Vector3.Normalize(outward + Vector3.UnitY));
            }
        }

        return builder.Build($"HexPrism({orientation}, r={radius}, h={height})");
    }

    /// <summary>An axis-aligned box of the given full size.</summary>
    public static Mesh Box(Vector3 size)
    {
        if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f)
            throw new ArgumentOutOfRangeException(nameof(size), size, "A box needs a positive size on every axis.");
        var h = size * 0.5f;
        var builder = new MeshBuilder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two directions spanning the face; the builder fixes the winding.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var centre = n * h;
            var du = u * h;
            var dv = v * h;
            builder.AddFlatQuad(centre - du - dv, centre + du - dv, centre + du + dv, centre - du + dv, n);
        }

        return builder.Build($"Box({size.X}x{size.Y}x{size.Z})");
    }

    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        if (radius <= 0f)
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A sphere needs a positive radius.");
        var profile = new Vector2[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var angle = -MathF.PI / 2f + (MathF.PI * i / rings);
            profile[i] = new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }

        profile[0].X = 0f;
        profile[rings].X = 0f;
        return Lathe($"Sphere(r={radius})", profile, segments);
    }

    /// <summary>A capsule standing on Y: <paramref name="height"/> is the full height, caps included.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int capRings = 8)
    {
        if (radius <= 0f || height < radius * 2f)
            throw new ArgumentOutOfRangeException(nameof(height), height, "A capsule needs a positive radius and a height of at least two radii.");
        var half = (height * 0.5f) - radius;
        var profile = new List<Vector2>();
        for (var i = 0; i <= capRings; i++)
        {
            var angle = -MathF.PI / 2f + (MathF.PI / 2f * i / capRings);
            profile.Add(new Vector2(MathF.Cos(angle) * radius, (MathF.Sin(angle) * radius) - half));
        }

        for (var i = 0; i <= capRings; i++)
        {
            var angle = MathF.PI / 2f * i / capRings;
            profile.Add(new Vector2(MathF.Cos(angle) * radius, (MathF.Sin(angle) * radius) + half));
        }

        profile[0] = profile[0] with { X = 0f };
        profile[^1] = profile[^1] with { X = 0f };
        return Lathe($"Capsule(r={radius}, h={height})", [.. profile], segments);
    }

    /// <summary>A flat disc in the ground plane facing up, centred on the origin.</summary>
    public static Mesh Disc(float radius, int segments = 24)
    {
        if (radius <= 0f)
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A disc needs a positive radius.");
        var builder = new MeshBuilder();
        var centre = builder.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        var first = builder.VertexCount;
        for (var i = 0; i < segments; i++)
        {
            var angle = MathF.Tau * i / segments;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            builder.AddVertex(new Vector3(dir.X * radius, 0f, dir.Y * radius), Vector3.UnitY, new Vector2(0.5f + (dir.X * 0.5f), 0.5f + (dir.Y * 0.5f)));
        }

        for (var i = 0; i < segments; i++)
            builder.AddTriangle(centre, first + i, first + ((i + 1) % segments));
        return builder.Build($"Disc(r={radius})");
    }

    /// <summary>
    /// The character's body: a soft bean, a little wider at the hips than at the head, standing on
    /// the origin. <paramref name="height"/> is its full height.
    /// </summary>
    public static Mesh CharacterBody(float height = 1f, int segments = 28)
    {
        if (height <= 0f)
            throw new ArgumentOutOfRangeException(nameof(height), height, "The body needs a positive height.");

        // Profile as (radius, height) fractions of the full height, from the sole up to the crown;
        // the waist narrows a touch under the head so the silhouette reads as head-on-body.
        Vector2[] shape =
        [
            new(0.00f, 0.000f), new(0.14f, 0.012f), new(0.23f, 0.050f), new(0.285f, 0.110f), new(0.315f, 0.190f),
            new(0.330f, 0.280f), new(0.330f, 0.370f), new(0.318f, 0.460f), new(0.300f, 0.545f), new(0.295f, 0.620f),
            new(0.300f, 0.700f), new(0.292f, 0.780f), new(0.265f, 0.855f), new(0.215f, 0.920f), new(0.150f, 0.965f),
            new(0.075f, 0.992f), new(0.00f, 1.000f),
        ];
        var profile = shape.Select(p => p * height).ToArray();
        return Lathe($"CharacterBody(h={height})", profile, segments);
    }

    /// <summary>
    /// Turns a profile of (radius, height) points, listed from the bottom pole to the top pole, around
    /// the Y axis. Normals follow the profile's slope so the surface shades smoothly; u runs around
    /// (0.5 at the front, +Z), v runs from bottom (1) to top (0).
    /// </summary>
    public static Mesh Lathe(string name, IReadOnlyList<Vector2> profile, int segments)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.Count < 2 || segments < 3)
            throw new ArgumentOutOfRangeException(nameof(segments), "A lathe needs at least two profile points and three segments.");

        var length = new float[profile.Count];
        for (var i = 1; i < profile.Count; i++)
            length[i] = length[i - 1] + Vector2.Distance(profile[i], profile[i - 1]);

        var builder = new MeshBuilder();
        var ringSize = segments + 1;
        for (var i = 0; i < profile.Count; i++)
        {
            var before = profile[Math.Max(i - 1, 0)];
            var after = profile[Math.Min(i + 1, profile.Count - 1)];
            var tangent = after - before;
            var normal2 = Vector2.Normalize(new Vector2(tangent.Y, -tangent.X));
            if (profile[i].X <= 1e-6f)
                normal2 = new Vector2(0f, i == 0 ? -1f : 1f);
            var v = 1f - (length[i] / length[^1]);
            for (var j = 0; j <= segments; j++)
            {
                var u = (float)j / segments;
                var angle = MathF.Tau * (u - 0.5f);
                var (sin, cos) = MathF.SinCos(angle);
                var position = new Vector3(profile[i].X * sin, profile[i].Y, profile[i].X * cos);
                var normal = new Vector3(normal2.X * sin, normal2.Y, normal2.X * cos);
                builder.AddVertex(position, normal, new Vector2(u, v));
            }
        }

        for (var i = 0; i + 1 < profile.Count; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                var a = (i * ringSize) + j;
                var b = a + 1;
                var c = b + ringSize;
                var d = a + ringSize;
                builder.AddQuad(a, b, c, d);
            }
        }

        return builder.Build(name);
    }

    private static void AddHexCap(MeshBuilder builder, Vector3[] corners, float radius, float y, Vector3 normal)
    {
        var centre = builder.AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        var first = builder.VertexCount;
        foreach (var corner in corners)
            builder.AddVertex(new Vector3(corner.X * radius, y, corner.Z * radius), normal, new Vector2(0.5f + (corner.X * 0.5f), 0.5f + (corner.Z * 0.5f)));
        for (var i = 0; i < 6; i++)
            builder.AddTriangle(centre, first + i, first + ((i + 1) % 6));
    }
}
