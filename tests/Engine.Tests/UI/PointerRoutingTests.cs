/*
 * Checks which element receives the pointer and which events follow from it. UiFixture.Mouse runs
 * one frame with a given position and button state, and Click is a press frame followed by a
 * release frame at the same place. Tests that only ask what lies under a point call
 * EventSystem.Raycast and need no frame. On the 1280x720 canvas the centre is (640, 360), where
 * most elements are placed so that they overlap.
 */
using System.Numerics;
using HexKnockout.Engine.UI;

namespace HexKnockout.Engine.Tests.UI;

public sealed class PointerRoutingTests
{
    private readonly Transform _canvas;

    public PointerRoutingTests()
    {
        EngineLoop.Reset();
        _canvas = UiFixture.NewCanvas();
    }

    /// <summary>
    /// The upper button spans x 590 to 690 and the lower 490 to 790. The click at 520 thus misses
    /// the upper one and reaches the lower, while the click at the centre stops at the upper.
    /// </summary>
    [Fact]
    public void ClickGoesToTheTopMostElementOnly()
    {
        var below = UiFixture.Add<Button>(_canvas, "below", AnchorPreset.Center, new Vector2(300, 300));
        var above = UiFixture.Add<Button>(_canvas, "above", AnchorPreset.Center, new Vector2(100, 100));
        var clicks = new List<string>();
        below.OnClick += () => clicks.Add("below");
        above.OnClick += () => clicks.Add("above");

        UiFixture.Click(new Vector2(640, 360));
        UiFixture.Click(new Vector2(520, 360));

        Assert.Equal(["above", "below"], clicks);
    }

    /// <summary>
    /// The cover has the button's size and lies over it, so the click gets through only if the
    /// cover is left out of the hit test. Disabling the component, deactivating its object or
    /// clearing RaycastTarget is each enough for that.
    /// </summary>
    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("not a target")]
    public void HiddenOrNonTargetElementsLetThePointerThrough(string how)
    {
        var below = UiFixture.Add<Button>(_canvas, "below", AnchorPreset.Center, new Vector2(300, 300));
        var cover = UiFixture.Add<Panel>(_canvas, "cover", AnchorPreset.Center, new Vector2(300, 300));
        switch (how)
        {
            case "disabled": cover.Enabled = false; break;
            case "inactive": cover.GameObject.SetActive(false); break;
            default: cover.RaycastTarget = false; break;
        }

        var clicked = 0;
        below.OnClick += () => clicked++;

        UiFixture.Click(new Vector2(640, 360));

        Assert.Equal(1, clicked);
    }

    /// <summary>
    /// A panel takes the pointer by default even with no click handler, so nothing below it is
    /// reached.
    /// </summary>
    [Fact]
    public void PanelOverAButtonBlocksTheClick()
    {
        var below = UiFixture.Add<Button>(_canvas, "below", AnchorPreset.Center, new Vector2(300, 300));
        UiFixture.Add<Panel>(_canvas, "cover", AnchorPreset.Center, new Vector2(300, 300));
        var clicked = 0;
        below.OnClick += () => clicked++;

        UiFixture.Click(new Vector2(640, 360));

        Assert.Equal(0, clicked);
    }

    [Fact]
    public void HigherSortOrderCanvasIsOnTopWhateverItsCreationOrder()
    {
        // The canvas with the higher sort order is created first, so a rule that put the newest
        // canvas on top would pick the wrong button.
        var top = UiFixture.NewCanvas(sortOrder: 5);
        var low = UiFixture.NewCanvas(sortOrder: 1);
        var a = UiFixture.Add<Button>(top, "a", AnchorPreset.Center, new Vector2(100, 100));
        UiFixture.Add<Button>(low, "b", AnchorPreset.Center, new Vector2(100, 100));

        Assert.Same(a, EventSystem.Raycast(new Vector2(640, 360)));
    }

    /// <summary>
    /// A click needs press and release on the same button. The button that was pressed still gets
    /// PointerUp when the release happens elsewhere, so it does not stay in the pressed state.
    /// </summary>
    [Fact]
    public void ReleaseAwayFromTheButtonIsNoClickButStillEndsThePress()
    {
        var button = UiFixture.Add<Button>(_canvas, "b", AnchorPreset.Center, new Vector2(100, 100));
        var events = new List<string>();
        button.OnClick += () => events.Add("click");
        button.PointerDown += _ => events.Add("down");
        button.PointerUp += _ => events.Add("up");

        UiFixture.Mouse(new Vector2(640, 360), true);
        UiFixture.Mouse(new Vector2(100, 100), true);
        UiFixture.Mouse(new Vector2(100, 100), false);

        Assert.Equal(["down", "up"], events);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void EnterAndExitFollowTheHoveredButton()
    {
        var button = UiFixture.Add<Button>(_canvas, "b", AnchorPreset.Center, new Vector2(100, 100));
        var events = new List<string>();
        button.PointerEnter += _ => events.Add("enter");
        button.PointerExit += _ => events.Add("exit");

        // The first frame puts the pointer outside, which gives a known start. The two frames
        // inside the button must raise a single enter, as moving within an element is no new
        // hover.
        UiFixture.Mouse(new Vector2(10, 10), false);
        UiFixture.Mouse(new Vector2(640, 360), false);
        UiFixture.Mouse(new Vector2(650, 370), false);
        UiFixture.Mouse(new Vector2(10, 10), false);

        Assert.Equal(["enter", "exit"], events);
    }

    [Fact]
    public void NonInteractableButtonIgnoresClicksAndCode()
    {
        var button = UiFixture.Add<Button>(_canvas, "b", AnchorPreset.Center, new Vector2(100, 100));
        button.Interactable = false;
        var clicked = 0;
        button.OnClick += () => clicked++;

        UiFixture.Click(new Vector2(640, 360));
        // Calling Click from code obeys Interactable in the same way as the mouse does.
        button.Click();

        Assert.Equal(0, clicked);
    }

    /// <summary>
    /// The disc has its centre at (50, 50) and a radius of 50. The point (5, 5) is inside the
    /// rectangle but about 64 from the centre, so it misses, and the canvas itself is no target
    /// either.
    /// </summary>
    [Fact]
    public void CircleImageIsHitOnlyInsideTheDisc()
    {
        var disc = UiFixture.Add<Image>(_canvas, "disc", AnchorPreset.TopLeft, new Vector2(100, 100));
        disc.Shape = ImageShape.Circle;

        Assert.Same(disc, EventSystem.Raycast(new Vector2(50, 50)));
        Assert.Null(EventSystem.Raycast(new Vector2(5, 5)));
    }
}
