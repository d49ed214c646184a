using System.Numerics;
using HexKnockout.Engine.Physics;

namespace HexKnockout.Engine.Benchmarks;

/// <summary>Walks its character round a circle by moving the transform, as the game's characters walk, and jumps now and then.</summary>
public sealed class Walker : Behaviour
{
    private float _angle;

    public Vector3 Centre { get; set; }

    public float Radius { get; set; } = 3f;

    public int JumpEvery { get; set; } = 97;

    protected override void Update()
    {
        const float Speed = 2.5f;
        _angle += Speed / Radius * Time.DeltaTime;
        var target = Centre + new Vector3(MathF.Cos(_angle) * Radius, 0f, MathF.Sin(_angle) * Radius);
        var position = Transform.Position;
        Transform.Position = new Vector3(target.X, position.Y, target.Z);
        if (Time.FrameCount % JumpEvery == 0)
            GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 3.5f, 0f);
    }
}
