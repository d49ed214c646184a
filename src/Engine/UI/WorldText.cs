using System.Numerics;
using HexKnockout.Engine.Rendering;

namespace HexKnockout.Engine.UI;

/// <summary>
/// A text hanging at a point of the 3D world (a name tag over a character). The desktop backend projects
/// it through the active camera each frame and draws it facing the viewer, behind the screen canvases;
/// a point behind the camera is not drawn.
/// </summary>
public class WorldText : Behaviour
{
    private static readonly List<WorldText> Active = [];

    /// <summary>World texts currently shown.</summary>
    public static IReadOnlyList<WorldText> All => Active;

    public string Content { get; set; } = string.Empty;

    /// <summary>Font size in canvas units at the reference resolution.</summary>
    public float FontSize { get; set; } = 22f;

    public Color Color { get; set; } = Color.White;

    public bool Outline { get; set; } = true;

    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.85f);

    /// <summary>Offset from the object's position, in world units.</summary>
    public Vector3 WorldOffset { get; set; }

    public Vector3 WorldPosition => Transform.Position + WorldOffset;

    public bool IsVisible => Enabled && !GameObject.IsDestroyed && GameObject.ActiveInHierarchy;

    protected override void OnEnable()
    {
        if (!Active.Contains(this))
        {
            Active.Add(this);
        }
    }

    protected override void OnDisable() => Active.Remove(this);

    protected override void OnDestroy() => Active.Remove(this);
}
