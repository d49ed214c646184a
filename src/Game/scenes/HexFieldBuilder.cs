using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Physics;
using HexKnockout.Engine.Rendering;
using HexKnockout.Game.Match;

namespace HexKnockout.Game.Scenes;

/// <summary>
/// The match field every scene plays on: two levels of hex tiles, a hexagon each, with start tiles
/// spread round a ring of the upper level. A server without a window builds it without graphics.
/// </summary>
public static class HexFieldBuilder
{
    /// <summary>Tiles from the centre to the edge of each level's hexagon.</summary>
    public const int FIELD_RADIUS = 16;

    /// <summary>Heights of the levels' top surfaces: the upper one, and two that catch a fall.</summary>
    public static readonly float[] LevelHeights = [0f, -4.5f, -9f];

    /// <summary>Ring (in tiles from the centre) of the upper level on which the start tiles lie.</summary>
    public const int START_RING = 10;

    /// <summary>Start tiles of a field unless the scene asks for another number.</summary>
    public const int START_COUNT = 10;

    /// <summary>
    /// Centre to corner of a tile on the grid; the drawn and solid tile is a little smaller. Tiles
    /// about one unit across let a player walking at full speed leave each tile before it sinks.
    /// </summary>
    public const float TILE_SPACING_RADIUS = 0.6f;

    public const float TILE_RADIUS = 0.58f;

    public const float TILE_HEIGHT = 0.5f;

    private static readonly Color[][] LevelPalettes =
    [
        [Color.FromRgb(0x5ED6C4), Color.FromRgb(0x4CC7B8), Color.FromRgb(0x74E0CF)],
        [Color.FromRgb(0xFFB45E), Color.FromRgb(0xF7A24B), Color.FromRgb(0xFFC47A)],
        [Color.FromRgb(0xB79CFF), Color.FromRgb(0xA68BF2), Color.FromRgb(0xC7B1FF)],
    ];

    private static readonly Color StartTileColor = Color.FromRgb(0xFFE36E);

    private static Mesh? _tileMesh;

    /// <summary>World position of the centre of a tile's top at axial grid cell (q, r).</summary>
    public static Vector3 CellPosition(int q, int r, float height) =>
        new(1.5f * TILE_SPACING_RADIUS * q, height, MathF.Sqrt(3f) * TILE_SPACING_RADIUS * (r + (q / 2f)));

    /// <summary>Tiles from the centre to cell (q, r).</summary>
    public static int CellDistance(int q, int r) => (Math.Abs(q) + Math.Abs(r) + Math.Abs(q + r)) / 2;

    /// <summary>
    /// Builds the field with <paramref name="startCount"/> start tiles; without graphics the tiles
    /// are solid and carry their <see cref="HexScript"/> but have no renderer.
    /// </summary>
    public static HexField Build(int startCount = START_COUNT, bool withGraphics = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(startCount);
        var hexAreas = new GameObject("HexAreas");
        var startHexAreas = new GameObject("StartHexAreas");
        var startCells = StartCells(startCount);
        var cells = new Dictionary<(int Q, int R), GameObject>();

        for (var level = 0; level < LevelHeights.Length; level++)
        {
            var levelObject = new GameObject("Level" + (level + 1));
            levelObject.Transform.SetParent(hexAreas.Transform, false);
            for (var q = -FIELD_RADIUS; q <= FIELD_RADIUS; q++)
            {
                for (var r = -FIELD_RADIUS; r <= FIELD_RADIUS; r++)
                {
                    if (CellDistance(q, r) > FIELD_RADIUS)
                        continue;
                    var isStart = level == 0 && startCells.Contains((q, r));
                    var parent = isStart ? startHexAreas.Transform : levelObject.Transform;
                    Color? color = withGraphics ? isStart ? StartTileColor : LevelPalettes[level][(((q - r) % 3) + 3) % 3] : null;
                    var tile = BuildTile($"Hex {level + 1}:{q},{r}", parent, CellPosition(q, r, LevelHeights[level]), color);
                    if (level == 0)
                        cells[(q, r)] = tile;
                }
            }
        }

        // The neighbour one step towards the centre: where an easy bot walks first.
        var positions = startCells.Select(c => CellPosition(c.Q, c.R, LevelHeights[0]));
        var inward = startCells.Select(c => cells[StepInward(c.Q, c.R)]);
        return new HexField(hexAreas, startHexAreas, [.. positions], [.. inward]);
    }

    private static GameObject BuildTile(string name, Transform parent, Vector3 position, Color? color)
    {
        var tile = new GameObject(name) { Tag = "Hex" };
        tile.Transform.SetParent(parent, false);
        tile.Transform.Position = position;
        if (color is { } shown)
        {
            var renderer = tile.AddComponent<MeshRenderer>();
            renderer.Mesh = _tileMesh ??= TileMesh();
            renderer.Material = new Material(shown) { Name = "Hex", Glossiness = 0.25f };
        }

        // The tile's origin is the middle of its top, where a character standing on it has its feet.
        var collider = tile.AddComponent<HexPrismCollider>();
        collider.Radius = TILE_RADIUS;
        collider.Height = TILE_HEIGHT;
        collider.Center = new Vector3(0f, -TILE_HEIGHT / 2f, 0f);
        tile.AddComponent<HexScript>();
        return tile;
    }

    private static Mesh TileMesh()
    {
        var centred = MeshFactory.HexPrism(TILE_RADIUS, TILE_HEIGHT, HexOrientation.FlatTop, bevel: 0.08f);
        var down = new Vector3(0f, -TILE_HEIGHT / 2f, 0f);
        return new Mesh("Tile", [.. centred.Positions.Select(p => p + down)], centred.Normals, centred.Uvs, centred.Indices);
    }

    /// <summary>Cells spread evenly round the start ring, the first one nearest the camera's side (−Z).</summary>
    private static List<(int Q, int R)> StartCells(int count)
    {
        var ring = new List<(int Q, int R, float Angle)>();
        for (var q = -START_RING; q <= START_RING; q++)
        {
            for (var r = -START_RING; r <= START_RING; r++)
            {
                if (CellDistance(q, r) != START_RING)
                    continue;
                var p = CellPosition(q, r, 0f);
                ring.Add((q, r, MathF.Atan2(p.Z, p.X)));
            }
        }

        // Clockwise from straight behind the centre, as seen from the player's start.
        var ordered = ring.OrderBy(c => Wrap(c.Angle + (MathF.PI / 2f))).ToList();
        var step = ordered.Count / (float)count;
        return [.. Enumerable.Range(0, count).Select(i => ordered[(int)MathF.Round(i * step) % ordered.Count]).Select(c => (c.Q, c.R))];
    }

    private static float Wrap(float angle)
    {
        var full = 2f * MathF.PI;
        return ((angle % full) + full) % full;
    }

    private static (int Q, int R) StepInward(int q, int r)
    {
        (int Q, int R)[] directions = [(1, 0), (1, -1), (0, -1), (-1, 0), (-1, 1), (0, 1)];
        return directions.Select(d => (q + d.Q, r + d.R)).MinBy(c => CellPosition(c.Item1, c.Item2, 0f).LengthSquared());
    }
}
