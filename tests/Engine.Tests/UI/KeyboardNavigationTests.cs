/*
 * Checks how Tab, Shift+Tab and Return act on the input fields of a canvas. A test focuses a
 * field, steps one frame, sets key states on the shared player input and steps again, because keys
 * are acted on inside EngineLoop.Step. The outcome is then read from EventSystem.Selected or from
 * the events that were raised.
 */
using System.Numerics;
using HexKnockout.Engine.Input;
using HexKnockout.Engine.UI;
using PlayerInput = HexKnockout.Engine.Input.Input;

namespace HexKnockout.Engine.Tests.UI;

public sealed class KeyboardNavigationTests
{
    private readonly Transform _canvas;
    private readonly InputField _name;
    private readonly InputField _password;
    private readonly InputField _email;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the static engine state is reset here
    /// before the fields are made. The insets put the fields one under another in creation order.
    /// </summary>
    public KeyboardNavigationTests()
    {
        EngineLoop.Reset();
        _canvas = UiFixture.NewCanvas();
        _name = UiFixture.Add<InputField>(_canvas, "name", AnchorPreset.TopCenter, new Vector2(300, 50), new Vector2(0, 100));
        _password = UiFixture.Add<InputField>(_canvas, "password", AnchorPreset.TopCenter, new Vector2(300, 50), new Vector2(0, 200));
        _email = UiFixture.Add<InputField>(_canvas, "email", AnchorPreset.TopCenter, new Vector2(300, 50), new Vector2(0, 300));
    }

    /// <summary>
    /// Movement wraps at both ends. With nothing focused, Tab starts at the first field and
    /// Shift+Tab at the last.
    /// </summary>
    [Theory]
    [InlineData(null, false, "name")]
    [InlineData("name", false, "password")]
    [InlineData("email", false, "name")]
    [InlineData("password", true, "name")]
    [InlineData("name", true, "email")]
    [InlineData(null, true, "email")]
    public void TabMovesToTheNextFieldAndShiftTabBack(string? from, bool shift, string to)
    {
        var fields = new[] { _name, _password, _email };
        if (from is not null)
            fields.Single(f => f.GameObject.Name == from).Focus();
        EngineLoop.Step(1f / 60f);

        PlayerInput.State.SetKey(KeyCode.LeftShift, shift);
        PlayerInput.State.SetKey(KeyCode.Tab, true);
        EngineLoop.Step(1f / 60f);

        Assert.Equal(to, EventSystem.Selected?.GameObject.Name);
    }

    /// <summary>
    /// An inactive field, a non-interactable one and one on another canvas are not candidates. That
    /// leaves only the name field, so Tab comes back to it.
    /// </summary>
    [Fact]
    public void TabSkipsHiddenAndLockedFieldsAndStaysOnTheFieldsCanvas()
    {
        _password.GameObject.SetActive(false);
        _email.Interactable = false;
        var other = UiFixture.NewCanvas(sortOrder: 5);
        UiFixture.Add<InputField>(other, "chat", AnchorPreset.Center, new Vector2(300, 50));
        _name.Focus();
        EngineLoop.Step(1f / 60f);

        PlayerInput.State.SetKey(KeyCode.Tab, true);
        EngineLoop.Step(1f / 60f);

        Assert.Same(_name, EventSystem.Selected);
    }

    [Fact]
    public void ReturnSubmitsTheFocusedFieldOnceWithoutClickingAReturnShortcut()
    {
        var submitted = new List<string>();
        _password.OnSubmit += submitted.Add;
        var send = UiFixture.Add<Button>(_canvas, "send", AnchorPreset.BottomCenter, new Vector2(200, 60), new Vector2(0, 40));
        send.Shortcut = KeyCode.Return;
        var clicks = 0;
        send.OnClick += () => clicks++;
        _password.Focus();
        _password.Text = "secret";
        EngineLoop.Step(1f / 60f);

        // The key stays held over two frames. Submitting clears the selection in the first, so the
        // second shows that a held key neither submits again nor reaches the button's Return
        // shortcut once no field has focus.
        PlayerInput.State.SetKey(KeyCode.Return, true);
        EngineLoop.Step(1f / 60f);
        EngineLoop.Step(1f / 60f);

        Assert.Equal(["secret"], submitted);
        Assert.Null(EventSystem.Selected);
        Assert.Equal(0, clicks);
    }
}
