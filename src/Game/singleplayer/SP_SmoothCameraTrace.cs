using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Input;
using HexKnockout.Engine.Physics;

namespace HexKnockout.Game.SinglePlayer;

/// <summary>
/// The camera behind the player: follows it, and turns round it with a drag on the screen. It
/// follows the player's height gently, so a hop does not shake the view, and it comes in front of
/// a tile that stands between the player and the camera instead of looking through it.
/// </summary>
public sealed class SP_SmoothCameraTrace : Behaviour
{
    /// <summary>Degrees of turn per pixel of drag and second of frame time.</summary>
    public const float TURN_RATE = 5f;

    /// <summary>Downward tilt of the view, in degrees.</summary>
    public const float PITCH = -23f;

    /// <summary>Height above the target's feet that the camera looks at.</summary>
    public const float LOOK_HEIGHT = 0.75f;

    /// <summary>How quickly the followed height catches up with the target's, per second.</summary>
    public const float HEIGHT_FOLLOW_RATE = 4f;

    /// <summary>How far the followed height may lag behind the target's: a little over the height of a hop.</summary>
    public const float MAX_HEIGHT_LAG = 0.8f;

    /// <summary>Height above the feet from which the camera checks for tiles in its way: just over the head.</summary>
    public const float CLEARANCE_ORIGIN = 1.1f;

    /// <summary>Distance the camera keeps in front of a tile it would otherwise be inside.</summary>
    public const float WALL_MARGIN = 0.25f;

    public Transform? target;
    public FixedTouchField? fixedTouchField;
    public float distance = 0.75f;
    public float currentX;

    /// <summary>Height of the camera's offset before the tilt; the scene raises it to see over the player.</summary>
    public float height = 2f;

    private float? _followedHeight;

    public Transform? Target
    {
        get => target;
        set => target = value;
    }

    protected override void Start() =>
        fixedTouchField ??= GameObject.FindWithTag(FixedTouchField.RotationTag)?.GetComponent<FixedTouchField>();

    protected override void Update()
    {
        if (target == null)
            return;
        currentX += (fixedTouchField?.TouchDist.X ?? 0f) * Time.DeltaTime * TURN_RATE;
    }

    protected override void LateUpdate()
    {
        if (target == null)
            return;
        var feet = target.Position;
        var followed = _followedHeight ?? feet.Y;

        // Hops are smoothed away; a fall or a respawn is followed at once beyond the height of a hop.
        followed += (feet.Y - followed) * (1f - MathF.Exp(-HEIGHT_FOLLOW_RATE * Time.DeltaTime));
        followed = Math.Clamp(followed, feet.Y - MAX_HEIGHT_LAG, feet.Y + MAX_HEIGHT_LAG);
        _followedHeight = followed;

        var focus = feet with { Y = followed };
        var offset = Vector3.Transform(new Vector3(0f, height, -distance), Euler.ToQuaternion(PITCH, currentX, 0f));
        Transform.Position = Clear(feet + new Vector3(0f, CLEARANCE_ORIGIN, 0f), focus + offset);
        Transform.LookAt(focus + new Vector3(0f, LOOK_HEIGHT, 0f));
    }

    /// <summary>The wanted position, or the nearest point before a tile on the way to it.</summary>
    private static Vector3 Clear(Vector3 origin, Vector3 wanted)
    {
        var way = wanted - origin;
        var length = way.Length();
        if (length < 1e-4f || !PhysicsWorld.Current.Raycast(origin, way, out var hit, length + WALL_MARGIN))
            return wanted;
        if (!hit.Collider.GameObject.CompareTag("Hex"))
            return wanted;
        return origin + (way / length * MathF.Max(0f, hit.Distance - WALL_MARGIN));
    }
}
