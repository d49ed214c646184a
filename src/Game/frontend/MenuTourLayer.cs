using HexKnockout.Engine;
using HexKnockout.Engine.Desktop;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineInput = HexKnockout.Engine.Input.Input;

namespace HexKnockout.Game.Frontend;

/// <summary>Plays the <see cref="MenuTour"/> in the window after the device input, and quits when it ends.</summary>
internal sealed class MenuTourLayer(MenuTour tour) : IDesktopLayer
{
    public void Initialize(Microsoft.Xna.Framework.Game game, GraphicsDevice device)
    {
    }

    public void BeforeEngineFrame(GameTime time)
    {
        tour.Apply(EngineInput.State);
        if (tour.IsFinished)
            Application.Quit();
    }

    public void AfterEngineFrame(GameTime time)
    {
    }

    public void Draw(GameTime time)
    {
    }
}
