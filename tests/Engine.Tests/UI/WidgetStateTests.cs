/*
 * Checks the state and the events of the input field, toggle, dropdown and button, along with key
 * edges. Tests change a widget through its properties or through simulated mouse and key frames,
 * then compare the reported events with the final state. Input takes effect only inside
 * EngineLoop.Step, so a key state is set first and a frame run after it. Handlers are collected in
 * lists or counters to show repeated or missing events as well as wrong values.
 */
using System.Numerics;
using HexKnockout.Engine.Input;
using HexKnockout.Engine.UI;
using PlayerInput = HexKnockout.Engine.Input.Input;

namespace HexKnockout.Engine.Tests.UI;

public sealed class WidgetStateTests
{
    private readonly Transform _canvas;

    public WidgetStateTests()
    {
        EngineLoop.Reset();
        _canvas = UiFixture.NewCanvas();
    }

    /// <summary>
    /// A limit of 0 means no limit, so the 16 characters are kept.
    /// </summary>
    [Theory]
    [InlineData(0, "abcdefghijklmnop", "abcdefghijklmnop")]
    [InlineData(5, "abcdefgh", "abcde")]
    [InlineData(5, "abc", "abc")]
    public void InputFieldCutsTextToItsCharacterLimit(int limit, string typed, string kept)
    {
        var field = UiFixture.Add<InputField>(_canvas, "f", AnchorPreset.Center, new Vector2(200, 50));
        field.CharacterLimit = limit;

        field.Text = typed;

        Assert.Equal(kept, field.Text);
    }

    [Fact]
    public void LoweringTheLimitCutsTheTextAndReportsTheChange()
    {
        var field = UiFixture.Add<InputField>(_canvas, "f", AnchorPreset.Center, new Vector2(200, 50));
        field.Text = "Hexagon";
        var changes = new List<string>();
        // Subscribed after the first text is set, so that only later changes are recorded.
        field.OnValueChanged += changes.Add;

        // Lowering the limit cuts the text to "Hex" at once and reports it. Setting "Hexagon"
        // again is cut to the same "Hex", so nothing has changed and no second event comes.
        field.CharacterLimit = 3;
        field.Text = "Hexagon";

        Assert.Equal(["Hex"], changes);
    }

    [Fact]
    public void ClickFocusesTheFieldAndPressingElsewhereEndsTheEditOnce()
    {
        var field = UiFixture.Add<InputField>(_canvas, "f", AnchorPreset.Center, new Vector2(200, 50));
        var ended = new List<string>();
        field.OnEndEdit += ended.Add;

        UiFixture.Click(new Vector2(640, 360));
        // Stored now because the clicks that follow take the focus away before the asserts run.
        var focused = field.IsFocused;
        field.Text = "Bob";
        // The first press outside ends the edit with the current text. The second finds no focused
        // field and must not report again.
        UiFixture.Click(new Vector2(10, 10));
        UiFixture.Click(new Vector2(10, 10));

        Assert.True(focused);
        Assert.False(field.IsFocused);
        Assert.Equal(["Bob"], ended);
    }

    [Fact]
    public void ReturnEndsTheEdit()
    {
        var field = UiFixture.Add<InputField>(_canvas, "f", AnchorPreset.Center, new Vector2(200, 50));
        var ended = 0;
        field.OnEndEdit += _ => ended++;
        field.Focus();

        PlayerInput.State.SetKey(KeyCode.Return, true);
        EngineLoop.Step(1f / 60f);

        Assert.False(field.IsFocused);
        Assert.Equal(1, ended);
    }

    /// <summary>
    /// The first click turns the toggle on and reports it. Setting IsOn to the same value is
    /// silent, and so is SetIsOnWithoutNotify, which turns it off again. The last click therefore
    /// reports true a second time, and false is never seen.
    /// </summary>
    [Fact]
    public void ToggleFlipsOnClickAndReportsOnlyRealChanges()
    {
        var toggle = UiFixture.Add<Toggle>(_canvas, "t", AnchorPreset.Center, new Vector2(200, 50));
        var values = new List<bool>();
        toggle.OnValueChanged += values.Add;

        UiFixture.Click(new Vector2(640, 360));
        toggle.IsOn = true;
        toggle.SetIsOnWithoutNotify(false);
        UiFixture.Click(new Vector2(640, 360));

        Assert.Equal([true, true], values);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void DropdownOpensOnClickAndAClickOnAnOptionChoosesIt()
    {
        var dropdown = UiFixture.Add<Dropdown>(_canvas, "d", AnchorPreset.TopLeft, new Vector2(200, 40));
        dropdown.SetOptions(["2", "4", "6"]);
        // Lies right under the box, where the open list will hang, and is created later than the
        // dropdown. The options must still win the pointer over it.
        var below = UiFixture.Add<Button>(_canvas, "below", AnchorPreset.TopLeft, new Vector2(200, 200), new Vector2(0, 40));
        var buttonClicks = 0;
        below.OnClick += () => buttonClicks++;
        var chosen = new List<int>();
        dropdown.OnValueChanged += chosen.Add;

        UiFixture.Click(new Vector2(100, 20));
        var opened = dropdown.IsExpanded;

        // Options hang under the box one box height each: "6" spans 120..160, over the button.
        UiFixture.Click(new Vector2(100, 130));

        Assert.True(opened);
        // The event carries the zero-based index of the option, so "6" is 2. Choosing it also
        // closes the list.
        Assert.Equal([2], chosen);
        Assert.Equal("6", dropdown.CaptionText);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, buttonClicks);
    }

    /// <summary>
    /// The caption can be read before there are any options. A value past the end is cut to the
    /// last index, here from 7 to 1.
    /// </summary>
    [Fact]
    public void DropdownValueStaysWithinItsOptions()
    {
        var dropdown = UiFixture.Add<Dropdown>(_canvas, "d", AnchorPreset.TopLeft, new Vector2(200, 40));
        Assert.Equal(string.Empty, dropdown.CaptionText);
        dropdown.SetOptions(["a", "b"]);

        dropdown.Value = 7;

        Assert.Equal(1, dropdown.Value);
    }

    [Fact]
    public void KeyIsDownInExactlyOneFrame()
    {
        PlayerInput.State.SetKey(KeyCode.Escape, true);
        EngineLoop.Step(0.02f);
        // Down and up hold only for the frame in which the key changed, so each result must be
        // read before the next Step. The key is still held in the second frame but no longer
        // counts as going down.
        var first = PlayerInput.GetKeyDown(KeyCode.Escape);
        EngineLoop.Step(0.02f);
        var second = PlayerInput.GetKeyDown(KeyCode.Escape);
        PlayerInput.State.SetKey(KeyCode.Escape, false);
        EngineLoop.Step(0.02f);

        Assert.True(first);
        Assert.False(second);
        Assert.True(PlayerInput.GetKeyUp(KeyCode.Escape));
    }

    /// <summary>
    /// The columns are shown, typing and covered. Only a visible button reacts, and neither a
    /// focused field nor a full-screen image on a higher canvas may be in the way.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, 1)]
    [InlineData(false, false, false, 0)]
    [InlineData(true, true, false, 0)]
    [InlineData(true, false, true, 0)]
    public void AShortcutKeyClicksAShownUncoveredButtonUnlessATextFieldHasTheKeyboard(bool shown, bool typing, bool covered, int clicks)
    {
        var button = UiFixture.Add<Button>(_canvas, "exit", AnchorPreset.TopRight, new Vector2(150, 60));
        var field = UiFixture.Add<InputField>(_canvas, "name", AnchorPreset.Center, new Vector2(200, 50));
        button.Shortcut = KeyCode.Escape;
        var clicked = 0;
        button.OnClick += () => clicked++;
        button.GameObject.SetActive(shown);
        if (typing)
            field.Focus();
        if (covered)
            UiFixture.Add<Image>(UiFixture.NewCanvas(sortOrder: 100), "advert shade", AnchorPreset.StretchAll, Vector2.Zero);

        PlayerInput.State.SetKey(KeyCode.Escape, true);
        EngineLoop.Step(1f / 60f);
        // A second frame with the key still held shows that one key press gives at most one click.
        EngineLoop.Step(1f / 60f);
        PlayerInput.State.SetKey(KeyCode.Escape, false);
        EngineLoop.Step(1f / 60f);

        Assert.Equal(clicks, clicked);
    }
}
