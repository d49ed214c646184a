using System.Numerics;
using HexKnockout.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace HexKnockout.Engine.Desktop.Rendering;

/// <summary>
/// The vertices of many copies of one mesh merged into a single buffer, one slot per renderer, each
/// copy already moved to its renderer's place and painted in its colour. Each frame the renderers
/// drawn through the batch are placed again; only a slot whose place or colour changed is rewritten,
/// and a slot whose renderer was not placed is emptied (its triangles collapse to nothing) and reused.
/// The changed vertices form one range, so the upload stays small while tiles sink or turn red.
/// </summary>
internal sealed class MeshBatchGeometry
{
    /// <summary>Slots culled together: small enough to skip most of a field that is off screen.</summary>
    public const int ChunkSlots = 8;

    private const int FirstCapacity = 16;

    private readonly Mesh mesh;
    private readonly Vector3 localCentre;
    private readonly float localRadius;
    private readonly Dictionary<object, int> slotOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<Slot> slots = [];
    private readonly Stack<int> freeSlots = [];
    private readonly List<object> gone = [];
    private readonly List<Chunk> chunks = [];
    private BatchVertex[] vertices = [];
    private int[] indices = [];
    private int dirtyFirst = int.MaxValue;
    private int dirtyEnd;

    public MeshBatchGeometry(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        this.mesh = mesh;
        localCentre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        localRadius = (mesh.BoundsMax - localCentre).Length();
    }

    public Mesh Mesh => mesh;

    /// <summary>Slots in use or emptied but kept; the draw covers all of them.</summary>
    public int SlotCount => slots.Count;

    public int VertexCount => slots.Count * mesh.VertexCount;

    public int TriangleCount => slots.Count * mesh.TriangleCount;

    /// <summary>Every slot's vertices; grows (and is replaced) when more slots are needed.</summary>
    public BatchVertex[] Vertices => vertices;

    /// <summary>Indices for every slot the arrays have room for.</summary>
    public int[] Indices => indices;

    /// <summary>True when the arrays were replaced since the last <see cref="ClearChanges"/>.</summary>
    public bool Regrown { get; private set; }

    /// <summary>The first vertex written since the last <see cref="ClearChanges"/>, and how many follow it.</summary>
    public (int First, int Count) Changed => dirtyEnd > dirtyFirst ? (dirtyFirst, dirtyEnd - dirtyFirst) : (0, 0);

    /// <summary>Groups of <see cref="ChunkSlots"/> consecutive slots; the last may be partly filled.</summary>
    public int ChunkCount => (slots.Count + ChunkSlots - 1) / ChunkSlots;

    /// <summary>The world-space box around every filled slot of <paramref name="chunk"/>, or null when all are empty.</summary>
    public (Vector3 Min, Vector3 Max)? ChunkBounds(int chunk)
    {
        var entry = chunks[chunk];
        if (entry.Stale)
        {
            entry = Measure(chunk);
            chunks[chunk] = entry;
        }

        return entry.Filled ? (entry.Min, entry.Max) : null;
    }

    /// <summary>Slots from <paramref name="first"/> up to <paramref name="end"/> that hold a renderer.</summary>
    public int FilledSlots(int first, int end)
    {
        var count = 0;
        for (var i = first; i < end; i++)
        {
            if (slots[i].Owner != null)
                count++;
        }

        return count;
    }

    /// <summary>Puts <paramref name="owner"/>'s copy at <paramref name="world"/> in <paramref name="color"/> for this frame.</summary>
    public void Place(object owner, in Matrix4x4 world, Color color)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!slotOf.TryGetValue(owner, out var index))
        {
            index = freeSlots.Count > 0 ? freeSlots.Pop() : AddSlot();
            slotOf.Add(owner, index);
            slots[index] = new Slot(owner, world, color, Seen: true);
            Write(index);
            return;
        }

        var slot = slots[index];
        var changed = slot.World != world || slot.Color != color;
        slots[index] = slot with { World = world, Color = color, Seen = true };
        if (changed)
            Write(index);
    }

    /// <summary>Empties the slots whose renderer was not placed since the last call.</summary>
    public void EndFrame()
    {
        gone.Clear();
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot.Owner == null)
                continue;
            if (slot.Seen)
            {
                slots[i] = slot with { Seen = false };
                continue;
            }

            gone.Add(slot.Owner);
            slots[i] = default;
            freeSlots.Push(i);
            Collapse(i);
        }

        foreach (var owner in gone)
            slotOf.Remove(owner);
    }

    /// <summary>True while at least one renderer holds a slot.</summary>
    public bool InUse => slotOf.Count > 0;

    public void ClearChanges()
    {
        Regrown = false;
        dirtyFirst = int.MaxValue;
        dirtyEnd = 0;
    }

    private int AddSlot()
    {
        var index = slots.Count;
        slots.Add(default);
        if (index % ChunkSlots == 0)
            chunks.Add(new Chunk(default, default, Filled: false, Stale: true));
        var perSlot = mesh.VertexCount;
        if (slots.Count * perSlot > vertices.Length)
            Grow(Math.Max(FirstCapacity, slots.Count * 2));
        return index;
    }

    private void Grow(int slotCapacity)
    {
        var perSlot = mesh.VertexCount;
        Array.Resize(ref vertices, slotCapacity * perSlot);
        var source = mesh.Indices;
        var oldSlots = indices.Length / source.Length;
        Array.Resize(ref indices, slotCapacity * source.Length);
        for (var s = oldSlots; s < slotCapacity; s++)
        {
            var offset = s * perSlot;
            for (var i = 0; i < source.Length; i++)
                indices[(s * source.Length) + i] = source[i] + offset;
        }

        Regrown = true;
    }

    private void Write(int index)
    {
        var slot = slots[index];
        var world = slot.World;
        var normals = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        var color = new XnaColor(slot.Color.R, slot.Color.G, slot.Color.B, 1f);
        var first = index * mesh.VertexCount;
        var positions = mesh.Positions;
        var meshNormals = mesh.Normals;
        for (var i = 0; i < positions.Length; i++)
        {
            var position = Vector3.Transform(positions[i], world);
            var normal = Vector3.Normalize(Vector3.TransformNormal(meshNormals[i], normals));
            vertices[first + i] = new BatchVertex(position.ToXna(), normal.ToXna(), color);
        }

        MarkChanged(index);
    }

    private void Collapse(int index)
    {
        var first = index * mesh.VertexCount;
        Array.Clear(vertices, first, mesh.VertexCount);
        MarkChanged(index);
    }

    private void MarkChanged(int index)
    {
        var first = index * mesh.VertexCount;
        dirtyFirst = Math.Min(dirtyFirst, first);
        dirtyEnd = Math.Max(dirtyEnd, first + mesh.VertexCount);
        var chunk = index / ChunkSlots;
        chunks[chunk] = chunks[chunk] with { Stale = true };
    }

    private Chunk Measure(int chunk)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var filled = false;
        var end = Math.Min(slots.Count, (chunk + 1) * ChunkSlots);
        for (var i = chunk * ChunkSlots; i < end; i++)
        {
            var slot = slots[i];
            if (slot.Owner == null)
                continue;

            // The mesh's bounding sphere moved to the slot's place, grown by the largest axis scale.
            var world = slot.World;
            var centre = Vector3.Transform(localCentre, world);
            var scale = MathF.Sqrt(MathF.Max(
                new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
            var reach = new Vector3(localRadius * scale);
            min = Vector3.Min(min, centre - reach);
            max = Vector3.Max(max, centre + reach);
            filled = true;
        }

        return new Chunk(min, max, filled, Stale: false);
    }

    private readonly record struct Slot(object? Owner, Matrix4x4 World, Color Color, bool Seen);

    private readonly record struct Chunk(Vector3 Min, Vector3 Max, bool Filled, bool Stale);
}
