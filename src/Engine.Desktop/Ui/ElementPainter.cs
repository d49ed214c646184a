/*
 * Turns UI elements into shape and text calls in screen pixels. Paint picks the routine for an
 * element's type and limits drawing to its clip rectangle, while open drop-down lists and world
 * labels have entry points of their own. Most boxes go through PaintShape, which layers shadow,
 * rim and fill; later calls cover earlier ones, so the order of calls is the stacking order.
 * Design sizes are multiplied by the canvas scale, and element colours are premultiplied before
 * they reach the painters. The class keeps nothing between calls except its two painters.
 */
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;
using Myra.Graphics2D;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace HexKnockout.Engine.Desktop.Ui;

/// <summary>Draws each kind of UI element: shapes with shadow and rim, labels, switches, bars, boxes.</summary>
internal sealed class ElementPainter
{
    private static readonly Color ShadowColor = new(0f, 0f, 0f, 0.3f);
    private static readonly Color LabelRim = new(0f, 0f, 0f, 0.3f);
    /// <summary>
    /// Also tints the hovered row of an open drop-down, at a quarter of its opacity.
    /// </summary>
    private static readonly Color FocusRim = Color.FromRgb(0x3D8BFF);
    private static readonly Color PlaceholderColor = new(0.45f, 0.47f, 0.52f);

    private readonly ShapePainter _shapes;
    private readonly TextPainter _text;

    public ElementPainter(ShapePainter shapes, TextPainter text)
    {
        _shapes = shapes;
        _text = text;
    }

    /// <summary>
    /// Narrows the context's scissor to the element's clip rectangle for the length of the call.
    /// The clip is intersected with the scissor already set, so an element can't draw outside the
    /// area its caller allowed.
    /// </summary>
    public void Paint(RenderContext context, UiElement element)
    {
        var previousScissor = context.Scissor;
        var rect = ToRectangle(element.ScreenRect);
        if (element.ClipRect is { } clip)
        {
            // Rows scrolled out of a long list (the licence texts) cost nothing to skip.
            var visible = Rectangle.Intersect(previousScissor, ToRectangle(clip));
            if (!visible.Intersects(rect))
            {
                // The scissor hasn't been touched yet, so there is nothing to restore on this way
                // out.
                return;
            }

            context.Scissor = visible;
        }

        var scale = element.CanvasScale;
        // The controls are Images themselves, as PaintShape takes them as such, so their cases
        // must stand before the Image ones. An Image with a Picture is likewise matched before a
        // plain one.
        switch (element)
        {
            case Button button:
                PaintButton(context, button, rect, scale);
                break;
            case Toggle toggle:
                PaintToggle(context, toggle, rect, scale);
                break;
            case InputField field:
                // Passing a rim makes PaintShape ignore the field's own outline, so focus replaces
                // that outline instead of adding a second one.
                PaintShape(context, field, rect, scale, field.Color, field.IsFocused ? FocusRim : null, 3f);

                // The placeholder shows only while the field is both empty and unfocused;
                // otherwise just the box is painted here.
                if (field.Text.Length == 0 && !field.IsFocused)
                {
                    var inner = Inset(rect, (int)(14 * scale), 0);
                    _text.Draw(context, new TextStyle(field.FontSize * scale, PlaceholderColor.ToPremultiplied(), TextAnchor.MiddleLeft), field.Placeholder, inner);
                }

                break;
            case Dropdown dropdown:
                PaintDropdown(context, dropdown, rect, scale);
                break;
            case Slider slider:
                PaintSlider(context, slider, rect, scale);
                break;
            case Image { Picture: { } picture } image:
                PaintPicture(context, picture, rect, image.Rotation);
                break;
            case Image image:
                PaintShape(context, image, rect, scale, image.Color);
                break;
            case Text text:
                _text.Draw(context, Style(text, scale), text.Content, rect);
                break;
        }

        // Without this, the elements painted next would be cut to this element's clip rectangle.
        context.Scissor = previousScissor;
    }

    /// <summary>The open option list of a drop-down, drawn above every other element.</summary>
    public void PaintOptions(RenderContext context, Dropdown dropdown, XnaVector2 mouse)
    {
        var scale = dropdown.CanvasScale;
        var count = dropdown.Options.Count;
        // Leaves before OptionRect(0) is asked for a row that doesn't exist.
        if (count == 0)
        {
            return;
        }

        var first = ToRectangle(dropdown.OptionRect(0));
        // The panel is sized from the first row alone, which relies on the rows being equally high
        // and stacked downwards: five rows of 40 pixels give a panel 200 high.
        var all = new Rectangle(first.X, first.Y, first.Width, first.Height * count);
        var radius = 12f * scale;
        _shapes.Fill(context, Offset(all, 0, (int)(5 * scale)), ImageShape.RoundedRectangle, radius, ShadowColor.ToPremultiplied());
        _shapes.Fill(context, all, ImageShape.RoundedRectangle, radius, dropdown.Color.ToPremultiplied());
        for (var i = 0; i < count; i++)
        {
            var row = ToRectangle(dropdown.OptionRect(i));
            // The highlight is filled after the panel and before the row's text, so it lies
            // between them. The mouse must be in the same screen pixels as the rows.
            if (row.Contains(mouse))
            {
                _shapes.Fill(context, Inset(row, (int)(4 * scale), (int)(3 * scale)), ImageShape.RoundedRectangle, 10f * scale, FocusRim.WithAlpha(0.25f).ToPremultiplied());
            }

            var style = new TextStyle(dropdown.FontSize * scale, dropdown.TextColor.ToPremultiplied(), TextAnchor.MiddleLeft, Bold: i == dropdown.Value);
            _text.Draw(context, style, dropdown.Options[i], Inset(row, (int)(16 * scale), 0));
        }
    }

    /// <summary>
    /// Places the text so that screenPoint is the middle of its bottom edge. For a point at (200,
    /// 100) and text measuring 50 by 20, the rectangle starts at (175, 80) and is 51 by 21; the
    /// extra pixel makes up for the fractions the casts cut off.
    /// </summary>
    public void PaintWorldText(RenderContext context, WorldText text, XnaVector2 screenPoint, float scale)
    {
        var size = text.FontSize * scale;
        var font = _text.Font(size);
        var measured = font.MeasureString(text.Content);
        var rect = new Rectangle(
            (int)(screenPoint.X - (measured.X / 2f)),
            (int)(screenPoint.Y - measured.Y),
            (int)measured.X + 1,
            (int)measured.Y + 1);
        var style = new TextStyle(size, text.Color.ToPremultiplied(), TextAnchor.MiddleCenter, Bold: true, Outline: text.Outline, OutlineColor: text.OutlineColor.ToPremultiplied());
        _text.Draw(context, style, text.Content, rect);
    }

    private static TextStyle Style(Text text, float scale) =>
        new(text.FontSize * scale, text.Color.ToPremultiplied(), text.Alignment, text.Bold, text.Outline, text.OutlineColor.ToPremultiplied(), text.Wrap, text.RichText);

    private void PaintButton(RenderContext context, Button button, Rectangle rect, float scale)
    {
        var color = button.Color;
        var lift = 0;
        // The first matching state wins: a disabled button shows neither press nor hover, and a
        // pressed one doesn't brighten under the pointer.
        if (!button.Interactable)
        {
            // The grey takes the button's own alpha so that fading the colour doesn't change how
            // see-through it is. A red of 1 becomes 0.65.
            color = Color.Lerp(color, new Color(0.5f, 0.5f, 0.55f, color.A), 0.7f);
        }
        else if (button.IsPressed)
        {
            color = color.Shade(-0.18f);
            // Despite its name, this moves the face down the screen, as y grows downwards.
            lift = (int)(3 * scale);
        }
        else if (button.IsHovered)
        {
            color = color.Shade(0.12f);
        }

        var face = Offset(rect, 0, lift);
        if (button.Shadow)
        {
            // The edge shrinks by as much as the face sinks, so its bottom stays put: at scale 1
            // it is 0 + 6 pixels at rest and 3 + 3 when pressed. At least one pixel remains at
            // small scales.
            var depth = (int)MathF.Max(1f, (6 * scale) - lift);
            _shapes.Fill(context, Offset(face, 0, depth), button.Shape, button.CornerRadius * scale, color.Shade(-0.45f).ToPremultiplied());
        }

        // The darker edge drawn above already serves as the shadow, so PaintShape must not add its
        // soft one.
        PaintShape(context, button, face, scale, color, withShadow: false);

        var label = new TextStyle(button.FontSize * scale, button.LabelColor.ToPremultiplied(), TextAnchor.MiddleCenter, Bold: true, Outline: true, OutlineColor: LabelRim.ToPremultiplied());
        _text.Draw(context, label, button.Label, face);
    }

    private void PaintToggle(RenderContext context, Toggle toggle, Rectangle rect, float scale)
    {
        PaintShape(context, toggle, rect, scale, toggle.IsHovered ? toggle.Color.Shade(0.1f) : toggle.Color);
        // The switch is sized from the row's height: at 60 pixels and scale 1 the track is 64 by
        // 36, and the knob is 30 wide with a 3 pixel gap all round.
        var height = (int)(rect.Height * 0.6f);
        var width = (int)(height * 1.8f);
        var pad = (int)(12 * scale);
        var track = new Rectangle(rect.X + pad, rect.Y + ((rect.Height - height) / 2), width, height);
        _shapes.Fill(context, track, ImageShape.RoundedRectangle, height / 2f, (toggle.IsOn ? toggle.OnColor : toggle.OffColor).ToPremultiplied());
        var knobSize = height - (int)(6 * scale);
        var knobX = toggle.IsOn ? track.Right - knobSize - (int)(3 * scale) : track.X + (int)(3 * scale);
        var knob = new Rectangle(knobX, track.Y + ((height - knobSize) / 2), knobSize, knobSize);
        _shapes.Fill(context, knob, ImageShape.Circle, 0f, XnaColor.White);
        // The label gets what is left after a pad on both sides, and zero width rather than a
        // negative one in a narrow row.
        var labelArea = new Rectangle(track.Right + pad, rect.Y, Math.Max(0, rect.Right - track.Right - (2 * pad)), rect.Height);
        _text.Draw(context, new TextStyle(toggle.FontSize * scale, toggle.LabelColor.ToPremultiplied(), TextAnchor.MiddleLeft, Bold: true), toggle.Label, labelArea);
    }

    private void PaintDropdown(RenderContext context, Dropdown dropdown, Rectangle rect, float scale)
    {
        PaintShape(context, dropdown, rect, scale, dropdown.IsHovered ? dropdown.Color.Shade(-0.05f) : dropdown.Color);
        var pad = (int)(16 * scale);
        // One pad is kept on the left and two on the right. At scale 1 the caption ends 32 pixels
        // from the right edge, just clear of the chevron, which starts at 30.
        var caption = new Rectangle(rect.X + pad, rect.Y, Math.Max(0, rect.Width - (3 * pad)), rect.Height);
        _text.Draw(context, new TextStyle(dropdown.FontSize * scale, dropdown.TextColor.ToPremultiplied(), TextAnchor.MiddleLeft), dropdown.CaptionText, caption);

        // A chevron pointing down (up while open).
        var size = 7f * scale;
        var centre = new XnaVector2(rect.Right - pad - size, rect.Center.Y);
        // A positive tip lies lower on the screen, so the closed list's chevron points down; the
        // arms end at the opposite height, which keeps it centred.
        var tip = dropdown.IsExpanded ? -size / 2f : size / 2f;
        var color = dropdown.TextColor.ToPremultiplied();
        context.DrawLine(centre + new XnaVector2(-size, -tip), centre + new XnaVector2(0f, tip), color, 3f * scale);
        context.DrawLine(centre + new XnaVector2(0f, tip), centre + new XnaVector2(size, -tip), color, 3f * scale);
    }

    private void PaintSlider(RenderContext context, Slider slider, Rectangle rect, float scale)
    {
        PaintShape(context, slider, rect, scale, slider.Color);
        var inset = (int)MathF.Max(2f, 3f * scale);
        var track = Inset(rect, inset, inset);
        // Value is used as a fraction of the track from 0 to 1: 0.25 of a 200 pixel track fills
        // 50.
        var fill = new Rectangle(track.X, track.Y, (int)(track.Width * slider.Value), track.Height);
        if (fill.Width > 0)
        {
            // Taking the inset off the radius keeps the fill's corners parallel to the box's.
            _shapes.Fill(context, fill, slider.Shape, MathF.Max(0f, (slider.CornerRadius * scale) - inset), slider.FillColor.ToPremultiplied());
        }
    }

    /// <summary>Each part in its share of the rectangle, the whole picture turned about the rectangle's centre.</summary>
    private void PaintPicture(RenderContext context, Picture picture, Rectangle rect, float rotationDegrees)
    {
        var turn = rotationDegrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(turn);
        var centre = rect.Center.ToVector2();
        // Corner radii are fractions of the shorter side, so they stay circular when the rectangle
        // is stretched.
        var side = Math.Min(rect.Width, rect.Height);
        foreach (var part in picture.Parts)
        {
            var width = part.Area.Width * rect.Width;
            var height = part.Area.Height * rect.Height;
            // Part areas are fractions of the rectangle. This is the part's centre measured from
            // the picture's centre, the point everything turns about.
            var offset = new XnaVector2(rect.X + ((part.Area.X + (part.Area.Width / 2f)) * rect.Width), rect.Y + ((part.Area.Y + (part.Area.Height / 2f)) * rect.Height)) - centre;
            // Positive angles turn clockwise on screen: at 90 degrees an offset of (25, -25), up
            // and right, becomes (25, 25), down and right.
            var partCentre = centre + new XnaVector2((offset.X * cos) - (offset.Y * sin), (offset.X * sin) + (offset.Y * cos));
            // The area is left upright around the moved centre; the angle passed to Fill turns the
            // part itself, with its own rotation added to the picture's.
            var area = new Rectangle((int)MathF.Round(partCentre.X - (width / 2f)), (int)MathF.Round(partCentre.Y - (height / 2f)), (int)MathF.Round(width), (int)MathF.Round(height));
            _shapes.Fill(context, area, part.Shape, part.CornerRadius * side, part.Color.ToPremultiplied(), turn + (part.Rotation * MathF.PI / 180f));
        }
    }

    /// <summary>
    /// Paints shadow, rim and fill from back to front, all with the image's rotation. A rim given
    /// by the caller takes precedence over the image's outline, and rimWidth is unscaled like the
    /// other design sizes.
    /// </summary>
    private void PaintShape(RenderContext context, Image image, Rectangle rect, float scale, Color color, Color? rim = null, float rimWidth = 0f, bool withShadow = true)
    {
        var radius = image.CornerRadius * scale;
        var turn = image.Rotation * MathF.PI / 180f;
        if (image.Shadow && withShadow)
        {
            _shapes.Fill(context, Offset(rect, 0, (int)(6 * scale)), image.Shape, radius, ShadowColor.ToPremultiplied(), turn);
        }

        if (rim is null && image.OutlineWidth > 0f)
        {
            rim = image.OutlineColor;
            rimWidth = image.OutlineWidth;
        }

        if (rim is { } rimColor)
        {
            // The rim is the whole shape in the rim colour with the fill drawn again inside it.
            var thickness = (int)MathF.Max(1f, rimWidth * scale);
            _shapes.Fill(context, rect, image.Shape, radius, rimColor.ToPremultiplied(), turn);
            // The radius shrinks with the rectangle so the rim is equally wide round the corners:
            // a radius of 12 with a rim of 3 leaves a fill radius of 9.
            rect = Inset(rect, thickness, thickness);
            radius = MathF.Max(0f, radius - thickness);
        }

        _shapes.Fill(context, rect, image.Shape, radius, color.ToPremultiplied(), turn);
    }

    /// <summary>
    /// Rounds to whole pixels; MathF.Round takes halves to the even number, so 2.5 becomes 2.
    /// </summary>
    private static Rectangle ToRectangle(UiRect rect) =>
        new((int)MathF.Round(rect.X), (int)MathF.Round(rect.Y), (int)MathF.Round(rect.Width), (int)MathF.Round(rect.Height));

    private static Rectangle Offset(Rectangle rect, int x, int y) => new(rect.X + x, rect.Y + y, rect.Width, rect.Height);

    /// <summary>
    /// Sizes stop at zero when the inset is larger than half the rectangle: a width of 10 inset by
    /// 14 gives 0, not -18.
    /// </summary>
    private static Rectangle Inset(Rectangle rect, int x, int y) =>
        new(rect.X + x, rect.Y + y, Math.Max(0, rect.Width - (2 * x)), Math.Max(0, rect.Height - (2 * y)));
}
