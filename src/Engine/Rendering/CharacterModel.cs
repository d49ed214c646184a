using System.Numerics;

namespace HexKnockout.Engine.Rendering;

/// <summary>
/// The cute round character: a bean-shaped body wearing the skin, big eyes, white gloves and dark
/// shoes, with a soft shadow on the ground. Built from code and animated by <see cref="CharacterAnimation"/>;
/// it stands on its origin, about one unit tall, facing +Z.
/// </summary>
public sealed class CharacterModel : Component
{
    private static readonly Lazy<Meshes> SharedMeshes = new(() => new Meshes());

    /// <summary>The renderer that wears the skin.</summary>
    public SkinnedMeshRenderer Body { get; private set; } = null!;

    public CharacterAnimation Animation { get; private set; } = null!;

    /// <summary>
    /// Builds a character model as a new object "Character" under <paramref name="parent"/>, wearing
    /// skin <paramref name="skin"/>. The animation finds the nearest <see cref="Animator"/> above it
    /// when it starts.
    /// </summary>
    public static CharacterModel Create(Transform? parent, int skin = 0)
    {
        var meshes = SharedMeshes.Value;
        var root = new GameObject("Character");
        root.Transform.SetParent(parent, worldPositionStays: false);
        var model = root.AddComponent<CharacterModel>();

        Part("Shadow", root.Transform, meshes.Shadow, new Material(new Color(0.05f, 0.07f, 0.15f, 0.35f)) { Glossiness = 0f }, new Vector3(0f, 0.012f, 0f), Vector3.One);

        var rig = new GameObject("Rig");
        rig.Transform.SetParent(root.Transform, worldPositionStays: false);

        var body = new GameObject("Body");
        body.Transform.SetParent(rig.Transform, worldPositionStays: false);
        model.Body = body.AddComponent<SkinnedMeshRenderer>();
        model.Body.Mesh = meshes.Body;
        model.Body.Material = CharacterSkins.Create(skin);

        var eyeWhite = new Material(Color.White) { Glossiness = 0.6f };
        var pupil = new Material(Color.FromRgb(0x15151F)) { Glossiness = 0.9f };
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = Part(side < 0 ? "EyeL" : "EyeR", rig.Transform, meshes.Ball, eyeWhite, new Vector3(side * 0.115f, 0.70f, 0.25f), new Vector3(0.1f, 0.13f, 0.065f));
            Part("Pupil", eye, meshes.Ball, pupil, new Vector3(side * 0.08f, -0.1f, 0.6f), new Vector3(0.58f, 0.58f, 0.5f));
        }

        var glove = new Material(Color.FromRgb(0xF7F7FA)) { Glossiness = 0.3f };
        var shoe = new Material(Color.FromRgb(0x30303C)) { Glossiness = 0.4f };
        var animation = rig.AddComponent<CharacterAnimation>();
        animation.Rig = rig.Transform;
        animation.LeftHand = Part("HandL", rig.Transform, meshes.Ball, glove, new Vector3(-0.36f, 0.40f, 0.02f), new Vector3(0.085f));
        animation.RightHand = Part("HandR", rig.Transform, meshes.Ball, glove, new Vector3(0.36f, 0.40f, 0.02f), new Vector3(0.085f));
        animation.LeftFoot = Part("FootL", rig.Transform, meshes.Ball, shoe, new Vector3(-0.13f, 0.045f, 0.04f), new Vector3(0.1f, 0.06f, 0.14f));
        animation.RightFoot = Part("FootR", rig.Transform, meshes.Ball, shoe, new Vector3(0.13f, 0.045f, 0.04f), new Vector3(0.1f, 0.06f, 0.14f));
        model.Animation = animation;
        return model;
    }

    /// <summary>Puts skin <paramref name="skin"/> (0..149) on the body.</summary>
    public void SetSkin(int skin) => Body.Material = CharacterSkins.Create(skin);

    private static Transform Part(string name, Transform parent, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(parent, worldPositionStays: false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return part.Transform;
    }

    // Built once: every character shares the same geometry.
    private sealed class Meshes
    {
        public Mesh Body { get; } = MeshFactory.CharacterBody();

        public Mesh Ball { get; } = MeshFactory.Sphere(1f, 16, 12);

        public Mesh Shadow { get; } = MeshFactory.Disc(0.36f, 20);
    }
}
