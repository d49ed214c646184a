/*
 * Checks the transform hierarchy: poses passed down from parents, child lookup and order, and
 * rotation. The poses are read straight after they are set, with no frame run in between. The
 * expected numbers rest on one convention: +Z is forward, +X right and +Y up, and a positive yaw
 * turns forward towards right. Vectors are compared through AssertNear because rotations leave
 * rounding errors, and Child builds the small trees for the lookup and order tests.
 */
using System.Numerics;

namespace HexKnockout.Engine.Tests;

public sealed class TransformTests : EngineTest
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The local point (0, 0, 1) is scaled by the parent to (0, 0, 2), turned by the 90° yaw to (2,
    /// 0, 0) and then moved by 10, which gives (12, 0, 0).
    /// </summary>
    [Fact]
    public void ChildWorldPoseComesFromItsParent()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Euler.ToQuaternion(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0, 0, 1);

        AssertNear(new Vector3(12, 0, 0), child.Position);
        AssertNear(Vector3.UnitX, child.Forward);
        AssertNear(new Vector3(2, 2, 2), child.LossyScale);
    }

    /// <summary>
    /// A path starts at the direct children of the transform and goes down one level per segment.
    /// "OkButton" alone therefore finds nothing, as it sits under Panel, while Label is found
    /// although its parent is inactive.
    /// </summary>
    [Theory]
    [InlineData("Panel", "Panel")]
    [InlineData("Panel/OkButton", "OkButton")]
    [InlineData("Panel/Hidden/Label", "Label")]
    [InlineData("OkButton", null)]
    [InlineData("Panel/Missing", null)]
    public void FindFollowsAPathOfChildNamesIncludingInactiveOnes(string path, string? found)
    {
        var root = new GameObject("root").Transform;
        var panel = Child(root, "Panel");
        Child(panel, "OkButton");
        var hidden = Child(panel, "Hidden");
        hidden.GameObject.SetActive(false);
        Child(hidden, "Label");

        Assert.Equal(found, root.Find(path)?.GameObject.Name);
    }

    /// <summary>
    /// The index is clamped to the valid range: with three children, 99 acts as 2 and -3 as 0. The
    /// other children keep their relative order.
    /// </summary>
    [Theory]
    [InlineData(0, "b,a,c")]
    [InlineData(2, "a,c,b")]
    [InlineData(99, "a,c,b")]
    [InlineData(-3, "b,a,c")]
    public void SetSiblingIndexMovesAChildAmongItsSiblings(int index, string order)
    {
        var root = new GameObject("root").Transform;
        Child(root, "a");
        var b = Child(root, "b");
        Child(root, "c");

        b.SetSiblingIndex(index);

        Assert.Equal(order, string.Join(",", root.Children.Select(c => c.GameObject.Name)));
        Assert.Equal(order.Split(',').ToList().IndexOf("b"), b.GetSiblingIndex());
    }

    /// <summary>
    /// SetParent without a second argument recomputes the local pose so that the object stays put
    /// in the world. Passing false, as other tests here do, keeps the local values instead.
    /// </summary>
    [Fact]
    public void ReparentingKeepsTheWorldPoseByDefault()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(5, 1, 0);
        parent.Rotation = Euler.ToQuaternion(0, 45, 0);
        var child = new GameObject("child").Transform;
        child.Position = new Vector3(1, 2, 3);
        child.Rotation = Euler.ToQuaternion(10, 20, 30);
        var rotation = child.Rotation;

        child.SetParent(parent);

        AssertNear(new Vector3(1, 2, 3), child.Position);
        // A quaternion and its negative are the same rotation, so the dot product may come out
        // near 1 or -1, and its absolute value is compared.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, child.Rotation)) > 1f - Tolerance);
        Assert.Same(parent, child.Parent);
        Assert.Contains(child, parent.Children);
    }

    /// <summary>
    /// Both a loop through a child and a transform set as its own parent are refused, since walking
    /// up the parents would then never end.
    /// </summary>
    [Fact]
    public void AnObjectCannotBecomeItsOwnDescendant()
    {
        var parent = new GameObject("parent").Transform;
        var child = new GameObject("child").Transform;
        child.SetParent(parent);

        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }

    /// <summary>
    /// Angles come back in the 0 to 360 range, so 315 must not return as -45. The x values stay
    /// within 90° of level, where one rotation has just one such set of angles. The tolerance is
    /// wider because these are degrees that went through a quaternion.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 120f, 0f)]
    [InlineData(0f, 0f, 300f)]
    [InlineData(20f, 200f, 45f)]
    [InlineData(315f, 10f, 80f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var transform = new GameObject("t").Transform;

        transform.EulerAngles = new Vector3(x, y, z);

        AssertNear(new Vector3(x, y, z), transform.EulerAngles, 1e-2f);
    }

    [Fact]
    public void YawTurnsForwardTowardsRight()
    {
        var transform = new GameObject("t").Transform;

        transform.Rotate(new Vector3(0, 90, 0));

        AssertNear(Vector3.UnitX, transform.Forward);
        AssertNear(-Vector3.UnitZ, transform.Right);
        AssertNear(Vector3.UnitY, transform.Up);
    }

    /// <summary>
    /// The transform sits at the origin, so the normalized target is itself the expected direction.
    /// The (0, 4, 0) case looks straight up, where the view direction is parallel to the up axis
    /// and gives no sideways direction by itself.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f)]
    [InlineData(0f, 0f, -3f)]
    [InlineData(1f, 2f, 3f)]
    [InlineData(0f, 4f, 0f)]
    public void LookAtPointsForwardAtTheTarget(float x, float y, float z)
    {
        var transform = new GameObject("t").Transform;
        transform.Position = new Vector3(0, 0, 0);
        var target = new Vector3(x, y, z);

        transform.LookAt(target);

        AssertNear(Vector3.Normalize(target), transform.Forward);
    }

    /// <summary>
    /// After a 90° yaw the object's own Z axis is world X, so the first move adds 2 to X. The same
    /// vector in world space then adds 2 to Z.
    /// </summary>
    [Fact]
    public void TranslateMovesAlongOwnAxesUnlessToldWorld()
    {
        var transform = new GameObject("t").Transform;
        transform.Rotation = Euler.ToQuaternion(0, 90, 0);

        transform.Translate(new Vector3(0, 0, 2));
        AssertNear(new Vector3(2, 0, 0), transform.Position);

        transform.Translate(new Vector3(0, 0, 2), Space.World);
        AssertNear(new Vector3(2, 0, 2), transform.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"Expected {expected}, got {actual}");

    /// <summary>
    /// Keeps the local pose and appends to the parent, so the order of calls sets the sibling order
    /// that the index test starts from.
    /// </summary>
    private static Transform Child(Transform parent, string name)
    {
        var child = new GameObject(name).Transform;
        child.SetParent(parent, false);
        return child;
    }
}
