/*
 * Builds the loading indicator and the dialog box that Build puts in the overlay layer, above the
 * other windows. Both are made with hidden set to false, so they become active together with the
 * root. Each method places its parts on the card from Window and hands them to the screen
 * component, which works with them from then on.
 */
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Ui;

public static partial class OnlineScreens
{
    private static LoadingUi Loading(GameObject parent, OrvClient client, EventsChannel events)
    {
        // Left on, so the indicator wakes, listens and hides itself with the root.
        var (loading, card) = Window<LoadingUi>(parent, "LoadingWindow", string.Empty, new Vector2(520f, 260f), client, events, hidden: false);
        var body = card.GameObject;
        loading.RotatingImage = Spinner(body, new Vector2(0f, 28f));
        var lines = UiBuilder.List(body, "Lines", AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        // The 124 on top keeps the lines below the spinner; on the 260-high card that leaves 260 -
        // 124 - 16 = 120 for them.
        lines.RectTransform.Stretch(24f, 124f, 24f, 16f);
        lines.Color = Engine.Rendering.Color.Clear;
        loading.ItemsGroup = lines.GameObject;
        // Makes the line for one loading item. The group passed in must carry a ScrollList, as
        // ItemsGroup does, or the row has no list to go into.
        loading.LoadingItemPrefab = group =>
        {
            var text = UiBuilder.TextRow(group.GetComponent<ScrollList>()!, "Line", string.Empty, UiTheme.BodySize, UiTheme.TextColor);
            text.Alignment = TextAnchor.MiddleCenter;
            var item = text.GameObject.AddComponent<LoadingUiItem>();
            item.Message = text;
            return item;
        };
        return loading;
    }

    private static DialogBoxUi DialogBox(GameObject parent, OrvClient client, EventsChannel events)
    {
        var (dialog, card) = Window<DialogBoxUi>(parent, "DialogBox", string.Empty, new Vector2(660f, 340f), client, events, hidden: false);
        var body = card.GameObject;
        var message = UiBuilder.Text(body, "Message", string.Empty, UiTheme.BodySize, UiTheme.TextColor, AnchorPreset.StretchAll, Vector2.Zero, Vector2.Zero);
        // The bottom inset of 172 keeps the message clear of the input field, which reaches up to
        // 100 + 52 = 152.
        message.RectTransform.Stretch(36f, 36f, 36f, 172f);
        message.Wrap = true;
        message.Outline = false;
        dialog.Text = message;
        dialog.Input = UiBuilder.Input(body, "Input", dialog.PlaceholderText, AnchorPreset.BottomCenter, new Vector2(560f, 52f), new Vector2(0f, 100f));
        // Submitting the field counts as pressing the right-hand button, which also takes Return
        // as its shortcut.
        dialog.Input.OnSubmit += _ => dialog.OnRightClick();
        dialog.Button1 = UiBuilder.Button(body, "Button1", string.Empty, UiTheme.Neutral, AnchorPreset.BottomLeft, ActionButton, new Vector2(36f, 28f), dialog.OnLeftClick);
        dialog.Button2 = UiBuilder.Button(body, "Button2", string.Empty, UiTheme.Neutral, AnchorPreset.BottomCenter, ActionButton, new Vector2(0f, 28f), dialog.OnMiddleClick);
        dialog.Button3 = UiBuilder.Button(body, "Button3", string.Empty, UiTheme.Primary, AnchorPreset.BottomRight, ActionButton, new Vector2(36f, 28f), dialog.OnRightClick);
        dialog.Button3.Shortcut = Engine.Input.KeyCode.Return;
        return dialog;
    }
}
