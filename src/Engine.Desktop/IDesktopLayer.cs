using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace HexKnockout.Engine.Desktop;

/// <summary>
/// One concern of the desktop window (3D scene, widgets, input, audio) that the host calls in a fixed
/// order each frame, so each backend stays in its own type and the host knows none of their details.
/// </summary>
public interface IDesktopLayer
{
    /// <summary>Called once after the graphics device exists.</summary>
    void Initialize(Game game, GraphicsDevice device);

    /// <summary>Called before the engine steps its frame (input is read here).</summary>
    void BeforeEngineFrame(GameTime time);

    /// <summary>Called after the engine stepped its frame.</summary>
    void AfterEngineFrame(GameTime time);

    /// <summary>Draws this layer; layers draw in registration order, later ones on top.</summary>
    void Draw(GameTime time);
}
