/*
 * Bridges the engine's UI model to Myra. Initialize builds the painters, the desktop and its root
 * panel; until it has run, the frame methods do nothing. BeforeEngineFrame then publishes the
 * window size for the engine frame to use, AfterEngineFrame works out the wanted widget order,
 * drops what vanished and brings the panel into line, and Draw renders, which is when the painted
 * widgets call back into the painters. The dictionaries keep widgets from frame to frame, while
 * the lists and the set are scratch space refilled as needed.
 */
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;
using MyraDesktop = Myra.Graphics2D.UI.Desktop;
using MyraPanel = Myra.Graphics2D.UI.Panel;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace HexKnockout.Engine.Desktop.Ui;

/// <summary>
/// Shows the UI model through Myra. After each engine frame it mirrors the visible elements into Myra
/// widgets in drawing order (world texts first, then every canvas back to front, an open drop-down list
/// last), creating, updating and dropping widgets as the model changes. Input fields get a Myra text box
/// whose typing flows back into <see cref="InputField.Text"/>; pointer routing stays with the model's
/// <see cref="EventSystem"/>, fed by the input layer.
/// </summary>
public sealed class MyraUiLayer : IDesktopLayer, IDisposable
{
    /// <summary>
    /// Reusing one widget per element lets Arrange recognise an unchanged order by comparing
    /// instances.
    /// </summary>
    private readonly Dictionary<UiElement, Widget> _painted = [];
    /// <summary>
    /// An input field has an entry here as well as in _painted: one widget paints the field, the
    /// other edits its text.
    /// </summary>
    private readonly Dictionary<InputField, TextBox> _boxes = [];
    private readonly List<UiElement> _elements = [];
    private readonly List<Widget> _order = [];
    private readonly HashSet<UiElement> _seen = [];
    /// <summary>
    /// Keys are gathered here first, so neither dictionary is changed while its keys are being
    /// enumerated.
    /// </summary>
    private readonly List<UiElement> _gone = [];
    private GraphicsDevice? _device;
    private MyraDesktop? _desktop;
    private MyraPanel? _root;
    private ShapePainter? _shapes;
    private TextPainter? _text;
    private ElementPainter? _painter;
    private Widget? _worldTexts;
    private Widget? _openList;

    public void Initialize(Game game, GraphicsDevice device)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(device);
        _device = device;
        // Has to precede the painters and widgets: Myra loads its default stylesheet, which the
        // TextPainter constructor reads, through this game.
        MyraEnvironment.Game = game;
        _shapes = new ShapePainter(device);
        _text = new TextPainter();
        TextLayout.Measurer = _text.Measurer;
        _painter = new ElementPainter(_shapes, _text);
        _root = new MyraPanel();
        _desktop = new MyraDesktop { Root = _root };

        // Characters come from the window's text input, which keeps every key of fast typing; Myra's
        // own reading of the keyboard once a frame drops keys pressed and let go between two frames.
        _desktop.HasExternalTextInput = true;
        game.Window.TextInput += OnTextInput;
        _worldTexts = new PaintedWidget(PaintWorldTexts);
        _openList = new PaintedWidget(PaintOpenList);
    }

    public void BeforeEngineFrame(GameTime time)
    {
        if (_device is not null)
        {
            // Read anew each frame, so a resized window reaches both the engine's layout and the
            // painting that follows.
            var parameters = _device.PresentationParameters;
            Canvas.ScreenSize = new System.Numerics.Vector2(parameters.BackBufferWidth, parameters.BackBufferHeight);
        }
    }

    public void AfterEngineFrame(GameTime time)
    {
        if (_root is null || _painter is null || _worldTexts is null || _openList is null)
        {
            return;
        }

        Canvas.CollectAllElements(_elements);
        _order.Clear();
        _seen.Clear();
        _order.Add(_worldTexts);
        foreach (var element in _elements)
        {
            _seen.Add(element);
            _order.Add(PaintedFor(element));
            if (element is InputField field)
            {
                // Placed straight after the field's own painting, so the typed text lies above the
                // field's background but below elements that come later.
                _order.Add(SyncBox(field));
            }
        }

        _order.Add(_openList);
        // Needs the complete _seen set, and runs before Arrange so that a vanished field's box
        // gives up the keyboard while it is still in the panel.
        DropGone();
        Arrange();
    }

    public void Draw(GameTime time) => _desktop?.Render();

    public void Dispose()
    {
        _desktop?.Dispose();
        _shapes?.Dispose();
    }

    /// <summary>Printable characters go to the focused text box; editing keys (Backspace, Tab, Return) are read as keys.</summary>
    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        if (!char.IsControl(e.Character))
        {
            _desktop?.OnChar(e.Character);
        }
    }

    private Widget PaintedFor(UiElement element)
    {
        if (!_painted.TryGetValue(element, out var widget))
        {
            // The callback captures its element, so the widget can't be reused for another one. It
            // reads _painter only when Myra renders.
            widget = new PaintedWidget(context => _painter!.Paint(context, element));
            _painted[element] = widget;
        }

        return widget;
    }

    /// <summary>
    /// Creates the field's box on first sight, then copies place, look and state from the model
    /// every frame. Text travels both ways: typing through the event handler, changes made by code
    /// through the comparison further down.
    /// </summary>
    private TextBox SyncBox(InputField field)
    {
        if (!_boxes.TryGetValue(field, out var box))
        {
            box = new TextBox
            {
                HorizontalAlignment = HorizontalAlignment.Left,
                VerticalAlignment = VerticalAlignment.Top,
                Background = null,
                FocusedBackground = null,
                OverBackground = null,
                Border = null,
                FocusedBorder = null,
                OverBorder = null,
                TextVerticalAlignment = VerticalAlignment.Center,
            };
            box.TextChangedByUser += (_, _) =>
            {
                field.Text = box.Text ?? string.Empty;
                // The field may keep something other than what was typed. If "abcd" is typed and
                // the field holds "abc", the box goes back to "abc" with the cursor at 3.
                if (box.Text != field.Text)
                {
                    box.Text = field.Text;
                    box.CursorPosition = field.Text.Length;
                }
            };
            _boxes[field] = box;
        }

        var scale = field.CanvasScale;
        var rect = field.ScreenRect;
        // The inset is in canvas units: at scale 1.5 it is 21 pixels a side, so a field 300 pixels
        // wide gets a box of 258.
        var pad = 14f * scale;
        box.Left = (int)(rect.X + pad);
        box.Top = (int)rect.Y;
        // A field narrower than its two insets would give a negative width: 20 - 28 = -8 becomes
        // 1.
        box.Width = Math.Max(1, (int)(rect.Width - (2 * pad)));
        box.Height = Math.Max(1, (int)rect.Height);
        box.Font = _text!.Font(field.FontSize * scale);
        box.TextColor = field.TextColor.ToPremultiplied();
        box.PasswordField = field.IsPassword;
        box.Enabled = field.Interactable;
        if (box.Text != field.Text)
        {
            box.Text = field.Text;
        }

        // The model decides focus (a click routed by the event system, or code); Myra follows it.
        if (field.IsFocused && !box.IsKeyboardFocused && box.Desktop is not null)
        {
            // A box made in this frame joins the panel only in Arrange, so its Desktop is still
            // null here and it takes the focus a frame later.
            box.SetKeyboardFocus();
            box.CursorPosition = field.Text.Length;
        }
        else if (!field.IsFocused && box.IsKeyboardFocused && _desktop is not null)
        {
            // Cleared only while this very box holds the focus. When focus moves to a field synced
            // earlier in the loop, that box already has it and is left alone.
            _desktop.FocusedKeyboardWidget = null;
        }

        return box;
    }

    /// <summary>
    /// PaintedFor has just ensured an entry for each seen element, so _painted can only be larger
    /// when something vanished: 5 painted against 4 seen means one to remove.
    /// </summary>
    private void DropGone()
    {
        // Nothing is allocated in the usual frame, where every element is still there.
        if (_painted.Count > _seen.Count)
        {
            _gone.Clear();
            foreach (var element in _painted.Keys)
            {
                if (!_seen.Contains(element))
                {
                    _gone.Add(element);
                }
            }

            foreach (var element in _gone)
            {
                _painted.Remove(element);
            }
        }

        if (_boxes.Count == 0)
        {
            return;
        }

        // The count shortcut doesn't work for boxes, because _seen holds elements of every kind,
        // so the keys are checked one by one.
        _gone.Clear();
        foreach (var field in _boxes.Keys)
        {
            if (!_seen.Contains(field))
            {
                _gone.Add(field);
            }
        }

        foreach (var element in _gone)
        {
            var field = (InputField)element;
            if (_boxes[field].IsKeyboardFocused && _desktop is not null)
            {
                // Otherwise OnTextInput would go on feeding characters to a box that is no longer
                // shown.
                _desktop.FocusedKeyboardWidget = null;
            }

            _boxes.Remove(field);
        }
    }

    private void Arrange()
    {
        var widgets = _root!.Widgets;
        var size = Canvas.ScreenSize;
        foreach (var widget in _order)
        {
            if (widget is PaintedWidget)
            {
                // Painted widgets follow the window size; text boxes keep the rectangle SyncBox
                // gave them.
                widget.Width = (int)size.X;
                widget.Height = (int)size.Y;
            }
        }

        // In a frame with the same widgets in the same order the panel stays untouched. Any
        // addition, removal or reordering refills it whole, which keeps the drawing order exact.
        if (widgets.SequenceEqual(_order))
        {
            return;
        }

        widgets.Clear();
        foreach (var widget in _order)
        {
            widgets.Add(widget);
        }
    }

    private void PaintWorldTexts(RenderContext context)
    {
        if (Camera.Active is not { } camera || _painter is null)
        {
            return;
        }

        var screen = Canvas.ScreenSize;
        var scale = Canvas.ScaleFactorFor(Canvas.DefaultScreenSize);
        foreach (var text in WorldText.All)
        {
            if (!text.IsVisible || text.Content.Length == 0)
            {
                continue;
            }

            var point = camera.WorldToScreenPoint(text.WorldPosition, screen);
            // Skips points at or before the near plane, which have no sensible place on screen.
            // NaN needs its own test because every ordered comparison with it is false.
            if (point.Z <= camera.Near || float.IsNaN(point.X))
            {
                continue;
            }

            _painter.PaintWorldText(context, text, new XnaVector2(point.X, point.Y), scale);
        }
    }

    private void PaintOpenList(RenderContext context)
    {
        // Checked at paint time. The widget stays in the panel even with no list open, so opening
        // one doesn't force a refill.
        if (Dropdown.Open is { IsVisible: true } open)
        {
            var mouse = Engine.Input.Input.MousePosition;
            _painter?.PaintOptions(context, open, new XnaVector2(mouse.X, mouse.Y));
        }
    }
}
