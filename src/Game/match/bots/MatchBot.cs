using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Physics;
using HexKnockout.Game.SinglePlayer;

namespace HexKnockout.Game.Match.Bots;

/// <summary>
/// Makes a single-player bot a player of the online match on the game server: the round
/// controller's release and freeze start and stop its walking, its fall sets the dead flag the
/// controller counts, and the respawn between matches gives it a fresh object as a real player gets.
/// </summary>
public sealed class MatchBot : Behaviour
{
    public Player? player;
    public SP_Bot? sP_Bot;
    public RoomBotFiller? filler;

    /// <summary>The direction order of its detectors (1 to 4), kept for its next object.</summary>
    public int botSeed = 1;

    /// <summary>What the server does in place of the client's part of the gravity call: true releases, false freezes.</summary>
    public void SetUseGravity(bool a) => sP_Bot?.SetIsActive(a);

    /// <summary>What the server does in place of the client's respawn request.</summary>
    public void Respawn() => filler?.Respawn(this);

    protected override void Update()
    {
        // A frozen bot stays where it was put: its detectors may still ask for a jump, and without
        // gravity that would carry it away for good.
        if (sP_Bot is { IsActive: false, rigidbody: { } body } && player is { _isDead: true })
            body.Velocity = Vector3.Zero;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.CompareTag("DeadZone") && player != null)
            player._isDead = true;
    }
}
