using System.Numerics;

namespace HexKnockout.Engine.Tests.Physics;

/// <summary>Compares vectors component by component within a margin.</summary>
internal sealed class Tolerance(float margin) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Abs(x - y) is var d && d.X <= margin && d.Y <= margin && d.Z <= margin;

    public int GetHashCode(Vector3 obj) => 0;
}
