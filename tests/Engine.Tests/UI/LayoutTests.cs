/*
 * Checks how rectangles are worked out from anchors, insets, parents and window size. Coordinates
 * start at the top left with y pointing down, and UiFixture.NewCanvas restores the 1280x720
 * screen, where one unit is one pixel. Rectangles are read without running a frame; a ScrollList,
 * however, needs LayoutRows after its rows or offset change.
 */
using System.Numerics;
using HexKnockout.Engine.UI;

namespace HexKnockout.Engine.Tests.UI;

public sealed class LayoutTests
{
    public LayoutTests() => EngineLoop.Reset();

    /// <summary>
    /// From the right or bottom edge the inset counts inwards: 1280 - 20 - 100 = 1160. At the
    /// centre it is added to the centred position, (1280 - 100) / 2 = 590.
    /// </summary>
    [Theory]
    [InlineData(AnchorPreset.TopLeft, 20f, 10f)]
    [InlineData(AnchorPreset.BottomRight, 1280f - 20f - 100f, 720f - 10f - 50f)]
    [InlineData(AnchorPreset.Center, 590f + 20f, 335f + 10f)]
    public void PlaceKeepsTheInsetFromTheAnchoredEdges(AnchorPreset preset, float x, float y)
    {
        var canvas = UiFixture.NewCanvas();
        var image = UiFixture.Add<Image>(canvas, "i", preset, new Vector2(100, 50), new Vector2(20, 10));

        Assert.Equal(new UiRect(x, y, 100, 50), image.ScreenRect);
    }

    [Fact]
    public void CornersFollowAResizedWindowAndTheLayoutScales()
    {
        var canvas = UiFixture.NewCanvas();
        var corner = UiFixture.Add<Image>(canvas, "c", AnchorPreset.BottomRight, new Vector2(100, 100), new Vector2(10, 10));
        var full = UiFixture.Add<Image>(canvas, "f", AnchorPreset.StretchAll, Vector2.Zero);

        // Twice the default size doubles the layout scale, so the 100-unit corner image becomes
        // 200 pixels and its inset of 10 becomes 20, hence the 220.
        Canvas.ScreenSize = new Vector2(2560, 1440);

        Assert.Equal(new UiRect(2560 - 220, 1440 - 220, 200, 200), corner.ScreenRect);
        Assert.Equal(new UiRect(0, 0, 2560, 1440), full.ScreenRect);
    }

    [Fact]
    public void ChildrenArePlacedInsideTheirParentsRectangle()
    {
        var canvas = UiFixture.NewCanvas();
        var panel = UiFixture.Add<Panel>(canvas, "p", AnchorPreset.TopLeft, new Vector2(400, 300), new Vector2(100, 100));
        var child = UiFixture.Add<Text>(panel.Transform, "t", AnchorPreset.StretchAll, Vector2.Zero);
        // The insets are left, top, right and bottom: the width is 400 - 10 - 30 = 360 and the
        // height 300 - 20 - 40 = 240.
        child.RectTransform.Stretch(10, 20, 30, 40);

        Assert.Equal(new UiRect(110, 120, 360, 240), child.ScreenRect);
    }

    [Fact]
    public void ScrollListStacksRowsAndCutsThoseOutsideFromThePointer()
    {
        var canvas = UiFixture.NewCanvas();
        var list = UiFixture.Add<ScrollList>(canvas, "list", AnchorPreset.TopLeft, new Vector2(300, 100));
        list.Padding = 0;
        list.Spacing = 0;
        var rows = Enumerable.Range(0, 3)
            .Select(i => UiFixture.Add<Button>(list.Transform, "row" + i, AnchorPreset.TopLeft, new Vector2(0, 60)))
            .ToList();
        list.LayoutRows();

        // The row covers y 60 to 120, but the list ends at 100. The pointer therefore hits it at
        // 90 and no longer at 110. The row's width of 0 has been replaced by that of the list.
        Assert.Equal(new UiRect(0, 60, 300, 60), rows[1].ScreenRect);
        Assert.Same(rows[1], EventSystem.Raycast(new Vector2(150, 90)));
        Assert.NotSame(rows[1], EventSystem.Raycast(new Vector2(150, 110)));

        // Three rows of 60 in a view of 100 leave at most 80 to scroll, so 1000 is cut to 80. The
        // last row then covers y 40 to 100.
        list.ScrollOffset = 1000;
        list.LayoutRows();

        Assert.Equal(80f, list.ScrollOffset);
        Assert.Same(rows[2], EventSystem.Raycast(new Vector2(150, 90)));
    }
}
