using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Input;

namespace HexKnockout.Game.Match;

/// <summary>The camera behind the local player: follows it, and turns round it with a drag on the screen.</summary>
public sealed class SmoothCameraTrace : Behaviour
{
    /// <summary>Degrees of turn per pixel of drag and second of frame time.</summary>
    public const float TURN_RATE = 5f;

    /// <summary>Downward tilt of the view, in degrees.</summary>
    public const float PITCH = -23f;

    public Transform? target;
    public FixedTouchField? fixedTouchField;
    public float distance = 0.75f;
    public float currentX;

    public Transform? Target
    {
        get => target;
        set => target = value;
    }

    protected override void Start() =>
        fixedTouchField ??= GameObject.FindWithTag(FixedTouchField.RotationTag)?.GetComponent<FixedTouchField>();

    protected override void Update()
    {
        if (target == null || target.GameObject.IsDestroyed)
            return;
        currentX += (fixedTouchField?.TouchDist.X ?? 0f) * Time.DeltaTime * TURN_RATE;
    }

    protected override void LateUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed)
            return;
        var focus = target.Position;
        var offset = Vector3.Transform(new Vector3(0f, 2f, -distance), Euler.ToQuaternion(PITCH, currentX, 0f));
        Transform.Position = focus + offset;
        Transform.LookAt(focus + new Vector3(0f, 0.75f, 0f));
    }
}
