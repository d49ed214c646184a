/*
 * Tests the on-screen controls (button, touch field and joystick) on a canvas built for each test.
 * Input is faked through UiFixture.Mouse or by writing keys, touches and the mouse position into
 * the static PlayerInput.State. After writing to the state directly, a test must call
 * EngineLoop.Step before the controls react.
 */
using System.Numerics;
using HexKnockout.Engine.Input;
using HexKnockout.Engine.Tests.UI;
using HexKnockout.Engine.UI;
using PlayerInput = HexKnockout.Engine.Input.Input;

namespace HexKnockout.Engine.Tests.Input;

public sealed class TouchControlTests
{
    private const float Frame = 1f / 60f;
    private readonly Transform _canvas;

    public TouchControlTests()
    {
        EngineLoop.Reset();
        _canvas = UiFixture.NewCanvas();
    }

    [Fact]
    public void FixedButtonIsPressedFromPointerDownUntilPointerUp()
    {
        var button = JumpButton();

        UiFixture.Mouse(new Vector2(1200, 640), true);
        var whileHeld = button.Pressed;
        // The pointer leaves the button while still held down. The press belongs to the pointer
        // that began it, so only the release ends it.
        UiFixture.Mouse(new Vector2(10, 10), true);
        var draggedAway = button.Pressed;
        UiFixture.Mouse(new Vector2(10, 10), false);

        Assert.True(whileHeld);
        Assert.True(draggedAway);
        Assert.False(button.Pressed);
    }

    [Fact]
    public void SpaceHoldsTheFixedButtonUnlessATextFieldHasTheKeyboard()
    {
        var button = JumpButton();
        var field = UiFixture.Add<InputField>(_canvas, "name", AnchorPreset.TopLeft, new Vector2(200, 50));
        // The key stays down for the rest of the test, so focusing the field is the only change
        // between the two readings.
        PlayerInput.State.SetKey(KeyCode.Space, true);
        EngineLoop.Step(Frame);
        var byKey = button.Pressed;

        field.Focus();
        EngineLoop.Step(Frame);

        Assert.True(byKey);
        Assert.False(button.Pressed);
    }

    [Fact]
    public void TouchFieldFollowsTheMouseDragAndStopsTheFrameAfterRelease()
    {
        var field = TouchField();

        UiFixture.Mouse(new Vector2(600, 300), true);
        // The press only sets the reference point, so the distance is zero. The next call moves
        // from (600, 300) to (630, 290), which gives (30, -10).
        var onPress = field.TouchDist;
        UiFixture.Mouse(new Vector2(630, 290), true);
        var dragged = field.TouchDist;
        // The release comes 20 units further right, yet TouchDist reads zero afterwards: that last
        // move is not reported.
        UiFixture.Mouse(new Vector2(650, 290), false);

        Assert.Equal(Vector2.Zero, onPress);
        Assert.Equal(new Vector2(30, -10), dragged);
        Assert.False(field.Pressed);
        Assert.Equal(Vector2.Zero, field.TouchDist);
        Assert.Equal(EventSystem.MousePointerId, field.PointerId);
    }

    [Fact]
    public void TouchFieldReadsTheTouchAtItsPointerIdAsAnIndex()
    {
        var field = TouchField();
        var state = PlayerInput.State;
        // Without a mouse the values can come only from touches. Touch 1 is the one passed as
        // Began, and it also sits at index 1 of the list, so its id and its index agree.
        state.MousePresent = false;
        state.Touches.Add(new Touch(0, new Vector2(100, 100)));
        state.Touches.Add(new Touch(1, new Vector2(500, 300), TouchPhase.Began));
        EngineLoop.Step(Frame);

        state.Touches[1] = new Touch(1, new Vector2(520, 310), TouchPhase.Moved);
        EngineLoop.Step(Frame);

        Assert.Equal(1, field.PointerId);
        // Touch 1 moved from (500, 300) to (520, 310). Touch 0 stayed still and would have given
        // zero.
        Assert.Equal(new Vector2(20, 10), field.TouchDist);
    }

    [Fact]
    public void TouchFieldFallsBackToTheMouseWhenItsTouchIdIsBeyondTheTouchCount()
    {
        var field = TouchField();
        var state = PlayerInput.State;
        state.MousePosition = new Vector2(40, 40);
        state.Touches.Add(new Touch(3, new Vector2(500, 300), TouchPhase.Began));

        // Finger 3 is the only touch, so index 3 is out of range and the mouse is read from the first frame.
        EngineLoop.Step(Frame);
        var firstFrame = field.TouchDist;
        state.MousePosition = new Vector2(45, 42);
        EngineLoop.Step(Frame);

        Assert.Equal(3, field.PointerId);
        // The press was at (500, 300) but the position is now read from the mouse at (40, 40), so
        // the first frame jumps by (-460, -260). After that the mouse's own moves count: (5, 2).
        Assert.Equal(new Vector2(40, 40) - new Vector2(500, 300), firstFrame);
        Assert.Equal(new Vector2(5, 2), field.TouchDist);
    }

    [Fact]
    public void ControlsOnTopOfTheTouchFieldTakeThePointerFirst()
    {
        // The order matters: the button is added after the field and so lies on top of it where
        // the two overlap.
        var field = TouchField();
        var button = JumpButton();

        UiFixture.Mouse(new Vector2(1200, 640), true);

        Assert.True(button.Pressed);
        Assert.False(field.Pressed);
    }

    /// <summary>
    /// Opposite keys cancel to zero, and a diagonal is scaled to length 1: each axis gets 1/√2,
    /// about 0.7071, instead of 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.W }, 0f, 1f)]
    [InlineData(new[] { KeyCode.DownArrow }, 0f, -1f)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 0f, 0f)]
    [InlineData(new[] { KeyCode.D, KeyCode.W }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { KeyCode.LeftArrow, KeyCode.S }, -0.70710677f, -0.70710677f)]
    public void JoystickFromKeysGivesUnitLengthDirections(KeyCode[] keys, float horizontal, float vertical)
    {
        var stick = Stick();
        foreach (var key in keys)
        {
            PlayerInput.State.SetKey(key, true);
        }

        EngineLoop.Step(Frame);

        Assert.Equal(horizontal, stick.Horizontal, 5);
        Assert.Equal(vertical, stick.Vertical, 5);
    }

    [Fact]
    public void JoystickDragIsTheOffsetFromItsCentreUpPositiveAndClampedToOne()
    {
        var stick = Stick();

        // The stick is 200 wide with its centre at (160, 560).
        UiFixture.Mouse(new Vector2(210, 560), true);
        var half = stick.Direction;
        // 400 units above the centre, far beyond the radius, is clamped to 1. Screen y grows
        // downwards, so a smaller y gives a positive vertical value.
        UiFixture.Mouse(new Vector2(160, 160), true);
        var pastTheRim = stick.Direction;
        UiFixture.Mouse(new Vector2(160, 160), false);

        Assert.Equal(new Vector2(0.5f, 0f), half);
        Assert.Equal(new Vector2(0f, 1f), pastTheRim);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    private FixedButton JumpButton() =>
        UiFixture.Add<Button>(_canvas, "jump", AnchorPreset.BottomRight, new Vector2(160, 160)).GameObject.AddComponent<FixedButton>();

    /// <summary>
    /// Stretched over the whole canvas, so the points used in these tests hit it unless a control
    /// lies on top.
    /// </summary>
    private FixedTouchField TouchField()
    {
        var image = UiFixture.Add<Image>(_canvas, "touch", AnchorPreset.StretchAll, Vector2.Zero);
        return image.GameObject.AddComponent<FixedTouchField>();
    }

    private VariableJoystick Stick()
    {
        // The offset of 60 plus half the width of 200 puts the centre at x = 160, and the same
        // distance up from the bottom edge gives y = 560. Changing either value moves the points
        // the drag test uses.
        var image = UiFixture.Add<Image>(_canvas, "stick", AnchorPreset.BottomLeft, new Vector2(200, 200), new Vector2(60, 60));
        image.Shape = ImageShape.Circle;
        return image.GameObject.AddComponent<VariableJoystick>();
    }
}
