/*
 * Sets the shared ambient light and fog, then makes a camera, a sun and an island of hex tiles,
 * and returns the island alone. The tiles are its children, so PreviewTurner on the root carries
 * them round together. Each tile's place and colour follow from its axial coordinates q and r.
 */
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Rendering;

namespace HexKnockout.Game.Scenes;

/// <summary>The 3D setting behind the start-up and menu screens: sky, sun and a slowly turning island of hex tiles.</summary>
internal static class MenuBackdrop
{
    private static readonly Color[] Palette = [Color.FromRgb(0x5ED6C4), Color.FromRgb(0x4CC7B8), Color.FromRgb(0x74E0CF), Color.FromRgb(0xFFB45E)];

    /// <summary>Builds camera, light and tiles; the island's root turns about <paramref name="centre"/>.</summary>
    public static GameObject Build(Vector3 cameraPosition, Vector3 lookAt, Vector3 centre)
    {
        RenderSettings.AmbientColor = new Color(0.55f, 0.58f, 0.68f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogStart = 14f;
        RenderSettings.FogEnd = 40f;

        var cameraObject = new GameObject("MenuCamera");
        cameraObject.Transform.Position = cameraPosition;
        cameraObject.Transform.LookAt(lookAt);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.ClearColor = Color.FromRgb(0x7CC4F5);

        var sun = new GameObject("Directional Light");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.95f;

        var island = new GameObject("TileIsland");
        island.Transform.Position = centre;
        island.AddComponent<Frontend.PreviewTurner>().degreesPerSecond = 6f;
        var mesh = MeshFactory.HexPrism(0.95f, 0.5f, HexOrientation.FlatTop, bevel: 0.08f);
        const int Radius = 5;
        for (var q = -Radius; q <= Radius; q++)
        {
            // Keeps q + r within the radius too, so the outline is a hexagon of 91 tiles: q = 5
            // allows r from -5 to 0.
            for (var r = Math.Max(-Radius, -q - Radius); r <= Math.Min(Radius, -q + Radius); r++)
            {
                var tile = new GameObject("Tile");
                tile.Transform.SetParent(island.Transform, false);
                // Steps from the centre tile: q = 2, r = -3 gives 3.
                var ring = Math.Max(Math.Abs(q), Math.Max(Math.Abs(r), Math.Abs(q + r)));
                // Each ring sits 0.04 lower. Dividing by 2f keeps the half-row shift of odd
                // columns, which integer division would drop.
                tile.Transform.LocalPosition = new Vector3(1.5f * q, -0.25f - (ring * 0.04f), MathF.Sqrt(3f) * (r + (q / 2f)));
                var renderer = tile.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                // Abs prevents a negative index, since % keeps the sign: q = -1, r = 0 gives 7 % 4
                // = 3.
                renderer.Material = new Material(Palette[Math.Abs((q * 7) + (r * 3)) % Palette.Length]) { Name = "Hex", Glossiness = 0.25f };
            }
        }

        return island;
    }
}
