using HexKnockout.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using EngineInput = HexKnockout.Engine.Input.Input;
using MouseButton = HexKnockout.Engine.Input.MouseButton;

namespace HexKnockout.Engine.Desktop.Input;

/// <summary>
/// Reads MonoGame's keyboard and mouse before each engine frame into <see cref="EngineInput.State"/>;
/// the engine then samples it and routes the mouse to the UI. While the window is not focused every key
/// and button reads as released, so a key held while switching away does not stay stuck.
/// </summary>
public sealed class DesktopInputLayer : IDesktopLayer
{
    private Game? _game;
    private int _lastWheel;

    public void Initialize(Game game, GraphicsDevice device)
    {
        ArgumentNullException.ThrowIfNull(game);
        _game = game;
        _lastWheel = Mouse.GetState().ScrollWheelValue;
    }

    public void BeforeEngineFrame(GameTime time)
    {
        if (_game is null)
        {
            return;
        }

        var state = EngineInput.State;
        if (!_game.IsActive)
        {
            state.Clear();
            return;
        }

        var keyboard = Keyboard.GetState();
        foreach (var (code, key) in KeyMap.Pairs)
        {
            state.SetKey(code, keyboard.IsKeyDown(key));
        }

        var mouse = Mouse.GetState();
        var bounds = _game.Window.ClientBounds;
        state.MousePosition = new System.Numerics.Vector2(mouse.X, mouse.Y);
        state.MousePresent = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < bounds.Width && mouse.Y < bounds.Height;
        state.SetMouseButton(MouseButton.Left, mouse.LeftButton == ButtonState.Pressed);
        state.SetMouseButton(MouseButton.Right, mouse.RightButton == ButtonState.Pressed);
        state.SetMouseButton(MouseButton.Middle, mouse.MiddleButton == ButtonState.Pressed);

        // MonoGame counts 120 per wheel notch.
        state.MouseScrollDelta += (mouse.ScrollWheelValue - _lastWheel) / 120f;
        _lastWheel = mouse.ScrollWheelValue;
    }

    public void AfterEngineFrame(GameTime time)
    {
    }

    public void Draw(GameTime time)
    {
    }
}
