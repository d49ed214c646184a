using HexKnockout.Engine.Desktop;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineInput = HexKnockout.Engine.Input.Input;

namespace HexKnockout.Game.Frontend;

/// <summary>Plays the scripted player in the window (frame benchmark); it goes after the device input layer.</summary>
internal sealed class ScriptedInputLayer(ScriptedInput script) : IDesktopLayer
{
    public void Initialize(Microsoft.Xna.Framework.Game game, GraphicsDevice device)
    {
    }

    public void BeforeEngineFrame(GameTime time) => script.Apply(EngineInput.State);

    public void AfterEngineFrame(GameTime time)
    {
    }

    public void Draw(GameTime time)
    {
    }
}
