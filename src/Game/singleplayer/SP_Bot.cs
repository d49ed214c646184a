/*
 * Drives one computer-controlled character: walking to a target, jumping, falling out and being
 * reset between rounds. While active, Update moves the bot straight towards its target each frame.
 * An easy bot gets a new random tile from the game controller when it touches its target, and
 * after that first touch also checks each frame whether the tile is still usable. A hard bot skips
 * that logic, and its target is set from outside. Start must run before ResetBot, because it
 * records the position to which the reset returns.
 */
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Physics;
using HexKnockout.Engine.Rendering;
using HexKnockout.Game.Match;

namespace HexKnockout.Game.SinglePlayer;

/// <summary>
/// A computer-controlled character. An easy bot walks from tile to random tile; a hard bot walks
/// towards the direction marker its detectors choose and jumps when the ground under it goes.
/// </summary>
public sealed class SP_Bot : Behaviour
{
    /// <summary>Units per second a bot walks.</summary>
    public const float MOVE_SPEED = 2.5f;

    /// <summary>Height difference beyond which a target tile counts as on another level.</summary>
    public const float LEVEL_DIFFERENCE = 3f;

    public bool _isActive;
    public Rigidbody? rigidbody;
    public Animator? animator;
    public Transform? target;
    /// <summary>
    /// The target that ResetBot restores: for an easy bot the first tile, saved in Start, for a
    /// hard bot the marker assigned when it was made hard.
    /// </summary>
    public Transform? cacheTarget;
    public GameObject? charGO;
    public SP_GameController? sP_GameController;
    public float time;
    /// <summary>
    /// Set once an easy bot has touched its first target; until then Update leaves that target
    /// alone, even if it lies on another level.
    /// </summary>
    public bool _firstHexColl;
    public bool _isJumping;
    public bool _hardBot;
    public int sec;
    public Vector3 cacheStartPos;
    public SkinnedMeshRenderer? botSKM;
    public Material[] charSkinMaterials = [];

    public bool IsActive => _isActive;

    /// <summary>
    /// Gravity follows the active state, so a bot waiting for the round to start does not fall.
    /// </summary>
    public void SetIsActive(bool a)
    {
        _isActive = a;
        rigidbody?.UseGravity = a;
        animator?.SetBool("Running", a);
    }

    /// <summary>Looks for a new tile when the target has gone or lies on another level.</summary>
    public void TargetControl()
    {
        sec++;
        if (target == null || !target.GameObject.ActiveInHierarchy)
            Retarget();
        // Checks the tile just picked as well, since a random one may lie on another level. It
        // draws again only once; if that also misses, the next frame's call tries again.
        if (target != null && MathF.Abs(Transform.Position.Y - target.Position.Y) > LEVEL_DIFFERENCE)
            Retarget();
    }

    /// <summary>
    /// Ignored while a jump is under way; the flag clears at the next collision. The velocity is
    /// replaced, not added to, so falling speed does not weaken the jump.
    /// </summary>
    public void Jump()
    {
        if (_isJumping)
            return;
        _isJumping = true;
        animator?.SetTrigger("Jump");
        rigidbody?.Velocity = new Vector3(0f, SP_Player.JUMP_SPEED, 0f);
    }

    public void ResetBot()
    {
        target = cacheTarget;
        rigidbody?.Velocity = Vector3.Zero;
        SetIsActive(false);
        // Blocks jumping until the bot has touched something again after being put back.
        _isJumping = true;
        Transform.Position = cacheStartPos;
        Transform.Rotation = Quaternion.Identity;
        charGO?.Transform.LocalRotation = Quaternion.Identity;
        charGO?.SetActive(true);
    }

    protected override void Start()
    {
        rigidbody ??= GetComponent<Rigidbody>();
        animator ??= GetComponent<Animator>();
        sP_GameController ??= GameObject.FindWithTag("ScriptHolder")?.GetComponent<SP_GameController>();
        cacheStartPos = Transform.Position;
        if (botSKM != null && charSkinMaterials.Length > 0)
        {
            var random = sP_GameController?.random ?? Random.Shared;
            // Next excludes its upper bound, hence last + 1: with 20 skins last is 19 and the draw
            // gives 0 to 19. The index never exceeds 148, however many skins there are.
            var last = Math.Min(148, charSkinMaterials.Length - 1);
            botSKM.Material = charSkinMaterials[random.Next(0, last + 1)];
        }

        if (!_hardBot)
            cacheTarget = target;
    }

    protected override void Update()
    {
        if (_isActive && target != null)
        {
            var position = Transform.Position;
            var goal = target.Position;
            Transform.Position = VectorMath.MoveTowards(position, goal, Time.DeltaTime * MOVE_SPEED);
            var flat = new Vector3(goal.X - position.X, 0f, goal.Z - position.Z);
            // Turns only the look, so the root and the markers hanging from it keep their
            // directions. The length check avoids normalizing a zero vector when the bot stands
            // right at its goal.
            if (charGO != null && flat.LengthSquared() > 1e-8f)
            {
                var facing = LookRotation(Vector3.Normalize(flat));
                charGO.Transform.Rotation = Quaternion.Slerp(charGO.Transform.Rotation, facing, Math.Clamp(Time.DeltaTime * 3f, 0f, 1f));
            }
        }

        if (!_hardBot && _firstHexColl)
            TargetControl();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        _isJumping = false;
        if (!_hardBot && target != null && collision.Transform == target)
        {
            Retarget();
            _firstHexColl = true;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Clearing _isActive below makes this guard reject further dead zone contacts, so one fall
        // is reported once.
        if (!other.CompareTag("DeadZone") || !_isActive)
            return;
        sP_GameController?.BotDead();
        _isActive = false;
        _isJumping = true;
        charGO?.SetActive(false);
    }

    private void Retarget()
    {
        // With no tile left the bot keeps walking to the one it had.
        if (sP_GameController?.GetRandomHexTransform() is { } next)
            target = next;
    }

    /// <summary>
    /// Yaw only, measured from +Z: a forward of (0, 0, 1) gives 0 degrees and (1, 0, 0) gives 90.
    /// </summary>
    private static Quaternion LookRotation(Vector3 forward) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
}
