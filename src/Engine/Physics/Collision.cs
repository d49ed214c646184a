using System.Numerics;

namespace HexKnockout.Engine.Physics;

/// <summary>What a behaviour learns when its object begins touching another one.</summary>
public sealed class Collision
{
    internal Collision(Collider collider, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
    }

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other object's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.GetComponent<Rigidbody>();

    /// <summary>The world point where the two first touched.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit direction in which the contact pushes the receiving object (up for a body landing on a tile).</summary>
    public Vector3 Normal { get; }
}
