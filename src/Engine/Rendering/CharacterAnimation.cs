using System.Numerics;

namespace HexKnockout.Engine.Rendering;

/// <summary>
/// Moves a character's rig from its <see cref="Animator"/>: a bouncing, leaning run with swinging
/// hands and feet while "Running", a squash and stretch on "Jump" and a hopping cheer on "Yeah".
/// It only touches the rig's own local transforms, so the game can turn the model freely.
/// </summary>
public sealed class CharacterAnimation : Behaviour
{
    private const float JumpSeconds = 0.45f;
    private const float CheerSeconds = 1.6f;

    private float runPhase;
    private float runBlend;
    private float jumpTime = float.PositiveInfinity;
    private float cheerTime = float.PositiveInfinity;
    private float idleTime;

    // Rest positions of the limbs, taken when the animation starts.
    private Vector3 leftHandRest;
    private Vector3 rightHandRest;
    private Vector3 leftFootRest;
    private Vector3 rightFootRest;

    /// <summary>The animator read each frame; when not set, the nearest one up the hierarchy at start.</summary>
    public Animator? Animator { get; set; }

    /// <summary>The transform that bobs, leans and squashes (the body with its face).</summary>
    public Transform? Rig { get; set; }

    public Transform? LeftHand { get; set; }

    public Transform? RightHand { get; set; }

    public Transform? LeftFoot { get; set; }

    public Transform? RightFoot { get; set; }

    protected override void Start()
    {
        Animator ??= FindAnimatorAbove(Transform);
        leftHandRest = LeftHand?.LocalPosition ?? Vector3.Zero;
        rightHandRest = RightHand?.LocalPosition ?? Vector3.Zero;
        leftFootRest = LeftFoot?.LocalPosition ?? Vector3.Zero;
        rightFootRest = RightFoot?.LocalPosition ?? Vector3.Zero;
    }

    protected override void Update()
    {
        var speed = Animator?.Speed ?? 1f;
        var dt = Time.DeltaTime * speed;
        var running = Animator?.GetBool("Running") ?? false;
        if (Animator?.ConsumeTrigger("Jump") == true)
            jumpTime = 0f;
        if (Animator?.ConsumeTrigger("Yeah") == true)
            cheerTime = 0f;
        var cheering = (Animator?.GetBool("Yeah") ?? false) || cheerTime < CheerSeconds;

        runBlend = MoveTowards(runBlend, running ? 1f : 0f, dt * 6f);
        runPhase = (runPhase + (dt * 13f)) % MathF.Tau;
        idleTime += dt;
        jumpTime += dt;
        cheerTime += dt;

        var pose = Pose(cheering);
        if (Rig != null)
        {
            Rig.LocalPosition = new Vector3(0f, pose.Lift, 0f);
            Rig.LocalRotation = Quaternion.CreateFromYawPitchRoll(pose.Yaw, pose.Lean, pose.Roll);
            Rig.LocalScale = pose.Scale;
        }

        var swing = MathF.Sin(runPhase) * runBlend;
        var raise = cheering ? 0.28f + (0.05f * MathF.Sin(idleTime * 18f)) : 0f;
        Place(LeftHand, leftHandRest + new Vector3(0f, raise, swing * 0.12f));
        Place(RightHand, rightHandRest + new Vector3(0f, raise, -swing * 0.12f));
        Place(LeftFoot, leftFootRest + new Vector3(0f, MathF.Max(0f, -swing) * 0.07f, -swing * 0.1f));
        Place(RightFoot, rightFootRest + new Vector3(0f, MathF.Max(0f, swing) * 0.07f, swing * 0.1f));
    }

    private (float Lift, float Lean, float Roll, float Yaw, Vector3 Scale) Pose(bool cheering)
    {
        // Two bounces per stride; a slow breath when standing.
        var bob = MathF.Abs(MathF.Sin(runPhase)) * 0.07f * runBlend;
        var breath = 1f + (0.018f * MathF.Sin(idleTime * 3f) * (1f - runBlend));
        var lift = bob;
        var lean = 0.2f * runBlend;
        var roll = MathF.Sin(runPhase) * 0.07f * runBlend;
        var yaw = 0f;
        var scale = new Vector3(1f, breath, 1f);

        if (jumpTime < JumpSeconds)
        {
            // A quick squash on take-off, then a stretch that settles back.
            var t = jumpTime / JumpSeconds;
            var amount = t < 0.2f ? -MathF.Sin(t / 0.2f * MathF.PI) * 0.22f : MathF.Sin((t - 0.2f) / 0.8f * MathF.PI) * 0.16f * (1f - t);
            scale = new Vector3(1f - (amount * 0.5f), 1f + amount, 1f - (amount * 0.5f));
        }

        if (cheering)
        {
            var hop = MathF.Abs(MathF.Sin(idleTime * 7f));
            lift += hop * 0.16f;
            roll = MathF.Sin(idleTime * 7f) * 0.15f;
            yaw = MathF.Sin(idleTime * 2.2f) * 0.35f;
            lean = -0.08f;
            scale = new Vector3(1f - (hop * 0.04f), 1f + (hop * 0.08f), 1f - (hop * 0.04f));
        }

        return (lift, lean, roll, yaw, scale);
    }

    private static void Place(Transform? limb, Vector3 position)
    {
        if (limb != null)
            limb.LocalPosition = position;
    }

    private static float MoveTowards(float value, float target, float step) =>
        value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);

    private static Animator? FindAnimatorAbove(Transform start)
    {
        for (var current = start; current != null; current = current.Parent)
        {
            if (current.GetComponent<Animator>() is { } animator)
                return animator;
        }

        return null;
    }
}
