/*
 * Checks scroll lists, sibling order and windows, mostly through what the pointer reaches. Rows
 * are added through UiBuilder or UiFixture, LayoutRows then places them, and mouse frames from
 * UiFixture drive drags and clicks. Sibling order matters because a later sibling lies on top of
 * an earlier one and takes the pointer first. The constructor resets the engine and makes the
 * canvas that the tests share.
 */
using System.Numerics;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;

namespace HexKnockout.Engine.Tests.UI;

public sealed class ListAndOrderTests
{
    private readonly Transform _canvas;

    public ListAndOrderTests()
    {
        EngineLoop.Reset();
        _canvas = UiFixture.NewCanvas();
    }

    [Fact]
    public void AStickyListFollowsNewRowsUntilThePlayerScrollsUp()
    {
        var list = UiFixture.Add<ScrollList>(_canvas, "log", AnchorPreset.Center, new Vector2(400, 200));
        list.StickToBottom = true;
        for (var i = 0; i < 10; i++)
            UiBuilder.TextRow(list, "line" + i, "line " + i, 20f, Color.White);
        list.LayoutRows();
        var bottom = list.ScrollOffset;
        // The greatest offset is the content height less the 200-unit view, so the list stands at
        // its end after the first layout.
        Assert.Equal(list.ContentHeight - 200f, bottom, 0.01f);

        // Away from the bottom, a new row must not move the view. An offset past the end, set
        // below, puts the list back at the bottom, and it then follows the next row again.
        list.ScrollOffset = 0f;
        UiBuilder.TextRow(list, "late", "late", 20f, Color.White);
        list.LayoutRows();
        Assert.Equal(0f, list.ScrollOffset);

        list.ScrollOffset = float.MaxValue;
        UiBuilder.TextRow(list, "later", "later", 20f, Color.White);
        list.LayoutRows();
        Assert.Equal(list.ContentHeight - 200f, list.ScrollOffset, 0.01f);
    }

    /// <summary>
    /// The row is 416 - 2 × 8 = 400 units wide. Four words with three spaces take 39 characters, or
    /// 390 units, and a fifth would not fit. Eight words thus make two lines of 24 units each.
    /// </summary>
    [Fact]
    public void AWrappedTextRowIsAsHighAsItsLines()
    {
        var list = UiFixture.Add<ScrollList>(_canvas, "log", AnchorPreset.Center, new Vector2(416, 300));
        list.Padding = 8f;

        // 40 characters of 10 units in a 400-unit row: "aaaa…" words of 9 letters, four to a line.
        var row = UiBuilder.TextRow(list, "long", string.Join(' ', Enumerable.Repeat("aaaaaaaaa", 8)), 20f, Color.White);
        var shortRow = UiBuilder.TextRow(list, "short", "hi", 20f, Color.White);
        list.LayoutRows();

        Assert.Equal(2 * 24f, row.RectTransform.Rect.Height, 0.01f);
        Assert.Equal(24f, shortRow.RectTransform.Rect.Height, 0.01f);
    }

    [Fact]
    public void DraggingAListDoesNotClickTheRowItStartedOn()
    {
        var list = UiFixture.Add<ScrollList>(_canvas, "games", AnchorPreset.Center, new Vector2(400, 200));
        // The rows share one counter, so a click is noticed whichever row lies under the pointer
        // after the list has scrolled.
        var clicks = 0;
        for (var i = 0; i < 6; i++)
        {
            var row = UiBuilder.Button(list.GameObject, "row" + i, "Game " + i, UiTheme.Primary, AnchorPreset.TopLeft, new Vector2(0, 60), Vector2.Zero, () => clicks++);
            row.RectTransform.SizeDelta = new Vector2(0, 60);
        }

        list.LayoutRows();

        // Moving 40 units with the button held scrolls the list, and the release is then no click.
        // The second press moves only 4 units, which still counts as a click.
        UiFixture.Mouse(new Vector2(640, 300), true);
        UiFixture.Mouse(new Vector2(640, 260), true);
        UiFixture.Mouse(new Vector2(640, 260), false);
        var afterDrag = clicks;
        UiFixture.Mouse(new Vector2(640, 300), true);
        UiFixture.Mouse(new Vector2(640, 304), true);
        UiFixture.Mouse(new Vector2(640, 304), false);

        Assert.Equal(0, afterDrag);
        Assert.True(list.ScrollOffset > 0f);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The buttons cover the same area, so only sibling order decides which one is clicked. Sending
    /// the first to the back leaves the second at index 1.
    /// </summary>
    [Fact]
    public void BringingASiblingToTheFrontGivesItThePointer()
    {
        var first = UiFixture.Add<Button>(_canvas, "first", AnchorPreset.Center, new Vector2(300, 300));
        var second = UiFixture.Add<Button>(_canvas, "second", AnchorPreset.Center, new Vector2(300, 300));
        var clicked = new List<string>();
        first.OnClick += () => clicked.Add("first");
        second.OnClick += () => clicked.Add("second");

        UiFixture.Click(new Vector2(640, 360));
        first.Transform.SetAsLastSibling();
        UiFixture.Click(new Vector2(640, 360));
        first.Transform.SetAsFirstSibling();
        UiFixture.Click(new Vector2(640, 360));

        Assert.Equal(["second", "first", "second"], clicked);
        Assert.Equal(1, second.Transform.GetSiblingIndex());
    }


    [Fact]
    public void AWindowKeepsThePointerFromTheScreenBehindUntilItCloses()
    {
        var behind = 0;
        UiBuilder.Button(_canvas.GameObject, "Play", "Play", UiTheme.Positive, AnchorPreset.BottomRight, new Vector2(200, 80), new Vector2(20, 20), () => behind++);
        var card = UiBuilder.Window(_canvas.GameObject, "Settings", "Settings", new Vector2(400, 300));
        var closes = 0;
        UiBuilder.Button(card.GameObject, "Close", "Close", UiTheme.Neutral, AnchorPreset.BottomCenter, new Vector2(200, 60), new Vector2(0, 20), () => closes++);

        // This point is the middle of Play and lies well outside the 400x300 card, so it is the
        // window object around the card that stops the click.
        UiFixture.Click(new Vector2(1160, 660));
        // The card spans y 210 to 510, which puts Close at 430 to 490 with its centre here.
        UiFixture.Click(new Vector2(640, 460));
        // The card's parent is the whole window. Hiding it, not just the card, opens the way to
        // Play again, so only the last click is counted there.
        card.Transform.Parent!.GameObject.SetActive(false);
        UiFixture.Click(new Vector2(1160, 660));

        Assert.Equal(1, closes);
        Assert.Equal(1, behind);
        Assert.Same(card.Transform, _canvas.Find("Settings/Card"));
    }
}
