using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace HexKnockout.Engine.Desktop.Ui;

/// <summary>
/// A Myra widget covering the window that draws through a callback in window coordinates. It never takes
/// the pointer: pointer routing belongs to the UI model, Myra only hosts the drawing and the text boxes.
/// </summary>
internal sealed class PaintedWidget : Widget
{
    private readonly Action<RenderContext> _paint;

    public PaintedWidget(Action<RenderContext> paint)
    {
        _paint = paint;
        HorizontalAlignment = HorizontalAlignment.Left;
        VerticalAlignment = VerticalAlignment.Top;
    }

    public override void InternalRender(RenderContext context) => _paint(context);

    public override bool InputFallsThrough(Point localPos) => true;
}
