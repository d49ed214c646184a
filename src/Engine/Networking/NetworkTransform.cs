using System.Numerics;
using HexKnockout.Engine.Physics;

namespace HexKnockout.Engine.Networking;

/// <summary>
/// Owner-driven pose sync for a player object. The owning client sends its position, the facing
/// of <see cref="Facing"/> (the character model that turns to the movement) and the
/// <see cref="IsGrounded"/> / <see cref="IsJumping"/> flags about <see cref="SendRate"/> times a
/// second while it moves (<see cref="RestSendRate"/> at rest). The server checks each pose and
/// relays it; the server and the other clients show it <see cref="InterpolationDelay"/> seconds
/// behind, interpolated, and jump straight to a pose more than <see cref="SnapDistance"/> away.
/// Elsewhere than on its owner the object's rigid body is a puppet: it touches what it meets
/// but never moves by itself.
/// </summary>
public sealed class NetworkTransform : NetworkBehaviour
{
    private const int MaxBuffered = 32;
    private const int SettlingSends = 3;
    private const double CorrectionInterval = 0.5;
    private const double RefusalLogInterval = 10.0;
    private const float BudgetSeconds = 1.5f;
    private const double ClockResyncSeconds = 20.0;

    private readonly List<PoseSample> _buffer = new();
    private double _sinceSend;
    private PoseEntry _lastSent;
    private bool _sendNow = true;
    private int _settledSends;
    private bool _hasClock;
    private ushort _lastClock;
    private double _lastTime;
    private double _offset;
    private double _lastArrival;
    private Vector3 _accepted;
    private float _supportY;
    private float _distanceBudget;
    private double _correctionCooldown;
    private double _logCooldown;

    /// <summary>The child whose turn about the vertical travels with the pose; null sends none.</summary>
    public Transform? Facing { get; set; }

    /// <summary>Poses per second while moving.</summary>
    public float SendRate { get; set; } = 20f;

    /// <summary>Poses per second at rest, so a late or lost pose is mended.</summary>
    public float RestSendRate { get; set; } = 1f;

    /// <summary>How far behind the newest pose the others show the object, in seconds.</summary>
    public float InterpolationDelay { get; set; } = 0.1f;

    /// <summary>A move between two poses longer than this is shown as a jump, not a glide.</summary>
    public float SnapDistance { get; set; } = 2f;

    /// <summary>Fastest horizontal speed the game allows, in units per second.</summary>
    public float MaxSpeed { get; set; } = 2.5f;

    /// <summary>Factor on <see cref="MaxSpeed"/> before the server refuses a pose (pushes, frame timing).</summary>
    public float SpeedMargin { get; set; } = 1.6f;

    /// <summary>Highest rise above the last ground a pose may claim (a jump reaches about 0.6).</summary>
    public float MaxClimb { get; set; } = 1f;

    /// <summary>On the owner, set by the game each frame; elsewhere, the owner's last sent value.</summary>
    public bool IsGrounded { get; set; } = true;

    /// <inheritdoc cref="IsGrounded"/>
    public bool IsJumping { get; set; }

    /// <summary>Poses the server refused from the owner since the object spawned.</summary>
    public int RefusedPoses { get; private set; }

    /// <summary>
    /// Set before the server spawns an object that no connection owns and the server moves itself
    /// (a bot): the server then plays the owner's part and sends its poses to every client.
    /// </summary>
    public bool ServerDriven { get; set; }

    private static double Now => Time.UnscaledTimeExact;

    private bool IsOwner => (IsLocalPlayer && IsClient) || IsDrivenHere;

    private bool IsRemote => (IsServer && !ServerDriven) || (IsClient && !IsLocalPlayer);

    private bool IsDrivenHere => ServerDriven && IsServer && Owner == null;

    protected override void Awake()
    {
        if (Identity != null)
            Identity.PoseSync = this;
        _accepted = Transform.Position;
        _supportY = _accepted.Y;
    }

    protected override void OnEnable()
    {
        if (GetComponent<Rigidbody>() is { } body)
            body.IsPuppet = IsRemote;
    }

    protected override void Update()
    {
        if (IsRemote)
            FollowBuffer();
    }

    protected override void LateUpdate()
    {
        if (IsServer)
        {
            // The owner earns walking distance on the server's clock, never on its own, and may
            // save up a little of it: pushes and bunched packets move it in bursts.
            var rate = MaxSpeed * SpeedMargin;
            _distanceBudget = MathF.Min(_distanceBudget + (rate * Time.UnscaledDeltaTime), rate * BudgetSeconds);
            _correctionCooldown -= Time.UnscaledDeltaTime;
            _logCooldown -= Time.UnscaledDeltaTime;
        }

        if (IsOwner)
            SendOwnPose();
    }

    /// <summary>On the server: checks a pose from the owner; true when it is taken (and to be relayed).</summary>
    internal bool ReceiveFromOwner(PoseEntry pose)
    {
        if (!Unwrap(pose.Clock, out var time))
            return false;
        var position = pose.Position;
        var horizontal = new Vector2(position.X - _accepted.X, position.Z - _accepted.Z).Length();
        var tooFast = horizontal > _distanceBudget + 0.05f;
        var tooHigh = position.Y > _supportY + MaxClimb;
        if (tooFast || tooHigh)
        {
            RefusedPoses++;
            if (_correctionCooldown <= 0)
            {
                _correctionCooldown = CorrectionInterval;
                Identity!.Manager!.SendCorrection(Identity, _accepted);
            }

            // A client that keeps cheating must not flood the log: one line per interval is enough.
            if (_logCooldown <= 0)
            {
                _logCooldown = RefusalLogInterval;
                EngineLog.Warning($"Network server: a pose of {Identity} refused ({(tooFast ? "too fast" : "too high")}); the owner is corrected ({RefusedPoses} refused so far)");
            }

            return false;
        }

        _distanceBudget = Math.Max(0f, _distanceBudget - horizontal);
        if ((pose.Flags & PoseEntry.Grounded) != 0 && position.Y <= _accepted.Y + 0.05f)
            _supportY = position.Y;
        _accepted = position;
        Buffer(pose, time);
        return true;
    }

    /// <summary>On a client that does not own the object: a pose the server relayed.</summary>
    internal void ReceiveRemote(PoseEntry pose)
    {
        if (Unwrap(pose.Clock, out var time))
            Buffer(pose, time);
    }

    /// <summary>On the owner: the server refused its pose; go back where the server has it.</summary>
    internal void ApplyCorrection(Vector3 position)
    {
        Transform.Position = position;
        if (GetComponent<Rigidbody>() is { } body)
            body.Velocity = Vector3.Zero;
        _sendNow = true;
    }

    /// <summary>Turns the 16-bit millisecond clock into seconds on the sender's clock; false for a stale pose.</summary>
    private bool Unwrap(ushort clock, out double time)
    {
        // After a silence longer than the 16-bit clock can tell apart, start the count afresh.
        var silent = Now - _lastArrival > ClockResyncSeconds;
        _lastArrival = Now;
        if (!_hasClock || silent)
        {
            _buffer.Clear();
            _hasClock = true;
            _lastClock = clock;
            _lastTime = clock / 1000.0;
            _offset = _lastTime - Now;
            time = _lastTime;
            return true;
        }

        var step = unchecked((short)(clock - _lastClock));
        if (step <= 0)
        {
            time = _lastTime;
            return false;
        }

        _lastClock = clock;
        time = _lastTime + (step / 1000.0);
        _lastTime = time;

        // The least delayed pose tells best how the clocks lie; let the estimate drift back slowly
        // so that a route that became slower for good is followed.
        var sample = time - Now;
        _offset = Math.Max(sample, _offset - 0.002);
        return true;
    }

    private void Buffer(PoseEntry pose, double time)
    {
        if (_buffer.Count == MaxBuffered)
            _buffer.RemoveAt(0);
        _buffer.Add(new PoseSample(time, pose.Position, pose.YawDegrees, pose.Flags));
    }

    private void FollowBuffer()
    {
        if (_buffer.Count == 0)
            return;
        var renderTime = Now + _offset - InterpolationDelay;
        while (_buffer.Count > 2 && _buffer[1].Time <= renderTime)
            _buffer.RemoveAt(0);
        var from = _buffer[0];
        var pose = from;
        if (_buffer.Count > 1 && renderTime > from.Time)
        {
            var to = _buffer[1];
            if (Vector3.Distance(from.Position, to.Position) > SnapDistance || renderTime >= to.Time)
            {
                pose = to;
            }
            else
            {
                var t = (float)((renderTime - from.Time) / (to.Time - from.Time));
                pose = new PoseSample(renderTime, Vector3.Lerp(from.Position, to.Position, t), LerpAngle(from.Yaw, to.Yaw, t), to.Flags);
            }
        }

        Transform.Position = pose.Position;
        Facing?.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, pose.Yaw * (MathF.PI / 180f));
        IsGrounded = (pose.Flags & PoseEntry.Grounded) != 0;
        IsJumping = (pose.Flags & PoseEntry.Jumping) != 0;
    }

    private void SendOwnPose()
    {
        _sinceSend += Time.UnscaledDeltaTime;
        if (_sinceSend < (1.0 / SendRate) - 1e-6)
            return;
        var pose = PoseEntry.From(NetId, Now, Transform.Position, FacingYaw(), Flags());
        var changed = pose with { Clock = 0 } != _lastSent with { Clock = 0 };

        // The pose it came to rest in goes out a few times at the full rate, so that one lost
        // packet does not leave the others a second behind.
        _settledSends = changed ? 0 : Math.Min(_settledSends + 1, SettlingSends + 1);
        var settling = _settledSends <= SettlingSends;
        if (!changed && !settling && !_sendNow && _sinceSend < (1.0 / RestSendRate) - 1e-6)
            return;
        _sendNow = false;
        _sinceSend = 0;
        _lastSent = pose;
        if (IsDrivenHere)
            Identity!.Manager!.QueueServerPose(pose);
        else
            Identity!.Manager!.QueueOwnPose(pose);
    }

    private float FacingYaw()
    {
        if (Facing == null)
            return 0f;
        var forward = Facing.Forward;
        return MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
    }

    private byte Flags() => (byte)((IsGrounded ? PoseEntry.Grounded : 0) | (IsJumping ? PoseEntry.Jumping : 0));

    private static float LerpAngle(float from, float to, float t)
    {
        var delta = ((to - from) % 360f + 540f) % 360f - 180f;
        return from + (delta * t);
    }

    private readonly record struct PoseSample(double Time, Vector3 Position, float Yaw, byte Flags);
}
