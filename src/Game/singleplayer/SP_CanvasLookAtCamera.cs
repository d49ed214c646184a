using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Physics;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.Settings;
using HexKnockout.Engine.UI;

namespace HexKnockout.Game.SinglePlayer;

/// <summary>
/// The name tag over a character, turned towards the camera. Over the player it shows the stored
/// nickname; bots keep the name the scene gave them. It hangs from the character's look, so it
/// is hidden together with the character. A tag is drawn only where the viewer could
/// see it: not through a body or a tile that stands in front of it, and not over a nearer tag.
/// </summary>
public sealed class SP_CanvasLookAtCamera : Behaviour
{
    /// <summary>Width of one character of a tag in font sizes, for telling when two tags overlap.</summary>
    private const float GLYPH_WIDTH = 0.55f;

    private static readonly List<SP_CanvasLookAtCamera> Shown = [];

    public Camera? camera;
    public Camera? spectateCamera;
    public GameObject? name;

    private WorldText? _label;
    private bool _inSight;

    protected override void Start()
    {
        camera = GameObject.FindWithTag("LocalPlayerCamera")?.GetComponent<Camera>();
        _label = name?.GetComponent<WorldText>();
        if (IsOverThePlayer() && _label != null)
            _label.Content = StoredSettings.GetString("Player_Name");
    }

    protected override void OnEnable() => Shown.Add(this);

    protected override void OnDisable() => Shown.Remove(this);

    protected override void LateUpdate()
    {
        if (camera == null)
            return;
        if (camera.IsActiveAndEnabled)
        {
            Face(camera);
        }
        else if (spectateCamera == null)
        {
            spectateCamera = GameObject.FindWithTag("SpectateCamera")?.GetComponent<Camera>();
            if (spectateCamera != null)
                camera = spectateCamera;
        }

        if (_label != null && Camera.Active is { } viewer)
        {
            _inSight = !IsBehindSomething(viewer);
            _label.Enabled = _inSight && !IsUnderANearerTag(viewer);
        }
    }

    private void Face(Camera viewer)
    {
        // Facing the viewer: the tag's front points the way the camera looks.
        var position = Transform.Position;
        Transform.LookAt(position + viewer.Transform.Forward);
    }

    private bool IsBehindSomething(Camera viewer)
    {
        var eye = viewer.Transform.Position;
        var way = _label!.WorldPosition - eye;
        var length = way.Length();
        if (length < 0.1f || !PhysicsWorld.Current.Raycast(eye, way, out var hit, length - 0.05f))
            return false;
        return !Transform.IsChildOf(hit.Collider.Transform);
    }

    /// <summary>Whether the character this tag hangs over (an object above it) is the player.</summary>
    private bool IsOverThePlayer()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.CompareTag("Player"))
                return true;
        }

        return false;
    }

    private bool IsUnderANearerTag(Camera viewer)
    {
        var screen = Canvas.ScreenSize;
        var own = ScreenBox(viewer, screen);
        if (own == null)
            return false;
        foreach (var other in Shown)
        {
            if (other == this || !other._inSight || other._label == null || other.ScreenBox(viewer, screen) is not { } box)
                continue;
            if (box.Depth < own.Value.Depth && box.Rect.Intersect(own.Value.Rect) is { Width: > 0f, Height: > 0f })
                return true;
        }

        return false;
    }

    private (UiRect Rect, float Depth)? ScreenBox(Camera viewer, Vector2 screen)
    {
        if (_label == null || _label.Content.Length == 0)
            return null;
        var point = viewer.WorldToScreenPoint(_label.WorldPosition, screen);
        if (point.Z <= viewer.Near || float.IsNaN(point.X))
            return null;
        var size = _label.FontSize * Canvas.ScaleFactorFor(Canvas.DefaultScreenSize);
        var width = size * GLYPH_WIDTH * _label.Content.Length;
        return (new UiRect(point.X - (width / 2f), point.Y - (size / 2f), width, size), point.Z);
    }
}
