/*
 * Extension methods that rebuild engine matrices, vectors and colours as their MonoGame
 * counterparts, component by component, for the renderers to use at the border between the two
 * libraries.
 */
using System.Numerics;
using EngineColor = HexKnockout.Engine.Rendering.Color;

namespace HexKnockout.Engine.Desktop.Rendering;

/// <summary>Engine math and colour types to MonoGame's; both use row vectors, so matrices copy straight over.</summary>
internal static class XnaConvert
{
    public static Microsoft.Xna.Framework.Matrix ToXna(this Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    public static Microsoft.Xna.Framework.Vector3 ToXna(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Microsoft.Xna.Framework.Vector2 ToXna(this Vector2 v) => new(v.X, v.Y);

    /// <summary>
    /// Drops alpha, which DrawMesh hands to the effect separately.
    /// </summary>
    public static Microsoft.Xna.Framework.Vector3 ToXnaVector3(this EngineColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Alpha is passed on as it is, not multiplied into the colour.
    /// </summary>
    public static Microsoft.Xna.Framework.Color ToXna(this EngineColor c) => new(c.R, c.G, c.B, c.A);
}
