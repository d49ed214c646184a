using System.Numerics;

namespace HexKnockout.Engine.Rendering;

/// <summary>
/// A perspective view through its object's transform, looking along Forward with Up as screen up.
/// The window draws through <see cref="Active"/>, the enabled camera with the highest
/// <see cref="Depth"/>; the spectator camera takes over from the player's just by being enabled.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly ActiveSet<Camera> Running = new();

    /// <summary>The camera the scene is drawn through, or null when none is running.</summary>
    public static Camera? Active
    {
        get
        {
            Camera? best = null;
            foreach (var camera in Running.Items)
            {
                // The later of two equal depths wins: the one enabled most recently.
                if (best == null || camera.Depth >= best.Depth)
                    best = camera;
            }

            return best;
        }
    }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 500f;

    /// <summary>The sky: what the screen shows where nothing is drawn.</summary>
    public Color ClearColor { get; set; } = Color.FromRgb(0x8FD3FF);

    /// <summary>Among running cameras the highest depth is the one drawn.</summary>
    public float Depth { get; set; }

    /// <summary>
    /// World to view space, in the convention the graphics card's perspective expects (view along −Z):
    /// the camera's right stays screen right and its Forward goes into the screen.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(aspect);
        var fov = Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 180f;
        var near = MathF.Max(Near, 1e-3f);
        return Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, MathF.Max(Far, near * 2f));
    }

    /// <summary>
    /// Where a world point lands on a screen of <paramref name="screenSize"/> pixels, origin top left;
    /// Z is the distance in front of the camera (negative behind it), so name tags can hide.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(screenSize.X / MathF.Max(screenSize.Y, 1f)));
        var depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-6f)
            return new Vector3(float.NaN, float.NaN, depth);
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        return new Vector3((ndc.X + 1f) * 0.5f * screenSize.X, (1f - ndc.Y) * 0.5f * screenSize.Y, depth);
    }

    protected override void OnEnable() => Running.Add(this);

    protected override void OnDisable() => Running.Remove(this);
}
