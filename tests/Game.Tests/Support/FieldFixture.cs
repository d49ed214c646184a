using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Physics;
using HexKnockout.Engine.Rendering;
using HexKnockout.Game.Match;

namespace HexKnockout.Game.Tests.Support;

/// <summary>Single tiles and bodies for the rules that need no whole scene.</summary>
internal static class FieldFixture
{
    public static readonly Color TileColor = Color.FromRgb(0x5ED6C4);

    /// <summary>A tile whose top is at <paramref name="position"/>, as the scene builds them.</summary>
    public static HexScript Tile(Vector3 position, string name = "Hex")
    {
        var tile = new GameObject(name) { Tag = "Hex" };
        tile.Transform.Position = position;
        tile.AddComponent<MeshRenderer>().Material = new Material(TileColor);
        var collider = tile.AddComponent<HexPrismCollider>();
        collider.Radius = 0.97f;
        collider.Height = 0.5f;
        collider.Center = new Vector3(0f, -0.25f, 0f);
        return tile.AddComponent<HexScript>();
    }

    /// <summary>A character-sized body standing just above <paramref name="feet"/>, falling onto what is below.</summary>
    public static GameObject Body(string tag, Vector3 feet)
    {
        var body = new GameObject(tag) { Tag = tag };
        body.Transform.Position = feet + new Vector3(0f, 0.05f, 0f);
        body.AddComponent<Rigidbody>().FreezeRotation = true;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1f;
        capsule.Center = new Vector3(0f, 0.5f, 0f);
        return body;
    }

    public static Color ColorOf(HexScript tile) => tile.GetComponent<MeshRenderer>()!.Material.Color;
}
