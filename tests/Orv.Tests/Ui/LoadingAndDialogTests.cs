/*
 * Checks the loading indicator and the dialog box through the events that other code uses to reach
 * them. A loading event returns a promise, and its line stays until that promise is finished; a
 * dialog event carries a DialogBoxData and waits its turn behind the dialog on screen. Both react
 * while the event is being fired, so the checks can follow at once, and frames are needed just
 * where a root has to destroy itself.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Ui;

namespace HexKnockout.Framework.Tests.Ui;

public sealed class LoadingAndDialogTests : OnlineScreensTest
{
    private LoadingUi Loading => Ui.Loading!;

    [Fact]
    public void EachUnfinishedPromiseHasItsLineAndTheIndicatorGoesWithTheLast()
    {
        Assert.False(Loading.IsShown);

        var first = Events.FireWithPromise(Orv.EventNames.ShowLoading, "Retrieving Rooms list...");
        var second = Events.FireWithPromise(Orv.EventNames.ShowLoading, "Joining lobby");
        Assert.True(Loading.IsShown);
        Assert.Equal(["Retrieving Rooms list...", "Joining lobby"], Loading.VisibleLines);

        // The older promise finishes first, so its line has to be found by promise and not simply
        // taken from the end.
        first.Finish(null);
        Assert.Equal(["Joining lobby"], Loading.VisibleLines);
        Assert.True(Loading.IsShown);

        second.Finish(null);
        Assert.False(Loading.IsShown);
    }

    [Fact]
    public void ALoadingEventWithoutTextShowsTheDefaultLineAndReusesReleasedLines()
    {
        // The first promise is finished at once, which releases its line. The second must take
        // that line over: a newly made one would leave two children in the group and fail the
        // Assert.Single below.
        Events.FireWithPromise(Orv.EventNames.ShowLoading).Finish(null);
        var again = Events.FireWithPromise(Orv.EventNames.ShowLoading);

        Assert.Equal(["Loading..."], Loading.VisibleLines);
        Assert.Single(Loading.ItemsGroup!.Transform.Children);
        again.Finish(null);
    }

    [Fact]
    public void FinishingAPromiseWhoseLineWasNeverShownChangesNothing()
    {
        var shown = Events.FireWithPromise(Orv.EventNames.ShowLoading, "Logging in");
        // The stranger comes from a separate channel, so the indicator under test never saw it
        // being fired. The first promise there is discarded to move the second one's id away from
        // the shown one's, and the assertion below guards this: with equal ids the test would
        // prove nothing.
        var elsewhere = new EventsChannel("elsewhere", true);
        elsewhere.FireWithPromise("orv.loading");
        var stranger = elsewhere.FireWithPromise("orv.loading");

        Assert.NotEqual(shown.EventId, stranger.EventId);

        Loading.OnLoadingFinished(stranger);

        Assert.Equal(["Logging in"], Loading.VisibleLines);
        Assert.True(Loading.IsShown);
    }

    [Fact]
    public void DialogsFiredTogetherAreShownInOrderEachAfterTheClickOnThePrevious()
    {
        foreach (var message in new[] { "first", "second", "third" })
            Events.Fire(Orv.EventNames.ShowDialogBox, DialogBoxData.CreateInfo(message));

        Assert.Equal("first", DialogMessage);
        // The count leaves out the dialog on screen: three were fired, one is shown and two wait.
        Assert.Equal(2, Dialog.QueuedCount);
        ClickRight();
        Assert.Equal("second", DialogMessage);
        ClickRight();
        Assert.Equal("third", DialogMessage);
        ClickRight();
        Assert.Null(DialogMessage);
        Assert.False(Dialog.IsShown);
    }

    [Fact]
    public void AnInfoDialogShowsOnlyTheCloseButton()
    {
        // The only button of an info dialog is Button3, the right one, which is why ClickRight can
        // dismiss it.
        Events.Fire(Orv.EventNames.ShowDialogBox, DialogBoxData.CreateInfo("Game creation aborted"));

        Assert.False(Dialog.Button1!.IsVisible);
        Assert.False(Dialog.Button2!.IsVisible);
        Assert.Equal("Close", Dialog.Button3!.Label);
        Assert.False(Dialog.Input!.IsVisible);
        Assert.Equal("Game creation aborted", Dialog.Text!.Content);
    }

    [Fact]
    public void ADialogWithoutButtonTextsStillGetsACloseButton()
    {
        // An empty right text would leave the player nothing to click, and the dialogs queued
        // behind could not follow, so the label falls back to "Close".
        Events.Fire(Orv.EventNames.ShowDialogBox, new DialogBoxData { Message = "m", RightButtonText = string.Empty });

        Assert.True(Dialog.Button3!.IsVisible);
        Assert.Equal("Close", Dialog.Button3.Label);
    }

    [Theory]
    [InlineData(true, "secret")]
    [InlineData(false, null)]
    public void ATextInputDialogHandsTheTextOnOnlyOnTheRightButton(bool right, string? expected)
    {
        string? entered = null;
        Events.Fire(Orv.EventNames.ShowDialogBox, DialogBoxData.CreateTextInput("Password?", text => entered = text, "OK"));
        Assert.True(Dialog.Input!.IsVisible);
        Assert.Equal(("Close", "OK"), (Dialog.Button1!.Label, Dialog.Button3!.Label));

        // The text is typed in both cases, so the null expected for the left button shows that the
        // entry was dropped, not that the field was empty.
        Dialog.Input.Text = "secret";
        (right ? Dialog.Button3 : Dialog.Button1).Click();

        Assert.Equal(expected, entered);
        Assert.False(Dialog.IsShown);
    }

    [Fact]
    public void ReturnInTheDialogsFieldAnswersLikeTheRightButton()
    {
        string? entered = null;
        Events.Fire(Orv.EventNames.ShowDialogBox, DialogBoxData.CreateTextInput("Password?", text => entered = text, "OK"));
        Dialog.Input!.Text = "pw";

        // Submitting the field must both hand the text to the callback and close the dialog, as a
        // click on Button3 does.
        Dialog.Input.Submit();

        Assert.Equal("pw", entered);
        Assert.False(Dialog.IsShown);
    }

    [Fact]
    public void ADialogEventWithoutADialogIsIgnoredAndNeverBlocksTheQueue()
    {
        // The two events in the middle carry a plain string and a dialog with an empty message.
        // Neither may enter the queue: a single click has to lead from "first" straight to
        // "second".
        Events.Fire(Orv.EventNames.ShowDialogBox, DialogBoxData.CreateInfo("first"));
        Events.Fire(Orv.EventNames.ShowDialogBox, "not a dialog");
        Events.Fire(Orv.EventNames.ShowDialogBox, DialogBoxData.CreateInfo(string.Empty));
        Events.Fire(Orv.EventNames.ShowDialogBox, DialogBoxData.CreateInfo("second"));

        ClickRight();

        Assert.Equal("second", DialogMessage);
        Assert.True(Dialog.Button3!.IsVisible);
    }

    [Fact]
    public void ASecondRootInTheSameClientDestroysItself()
    {
        // The second root shares the client and the events channel with the first. It is still
        // there when Build returns and destroys itself during the next frame, while OrvUi.Instance
        // keeps pointing at the first.
        var second = OnlineScreens.Build(Canvas.GameObject, Client, Events, []);

        Frames(1);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(Ui, OrvUi.Instance);

        // Only the first root's indicator answers.
        var loading = Events.FireWithPromise(Orv.EventNames.ShowLoading, "Joining lobby");
        Assert.Equal(["Joining lobby"], Ui.Loading!.VisibleLines);
        loading.Finish(null);
        Log.AssertNoErrors();
    }

    [Fact]
    public void TheDialogComesToTheFrontOfTheScreensShownBeforeIt()
    {
        Ui.OpenGamesList();
        Events.Fire(Orv.EventNames.ShowDialogBox, DialogBoxData.CreateInfo("on top"));
        // The creation screen is shown after the dialog, so a dialog merely placed last at the
        // moment of its event could end up behind it.
        Ui.CreateGameWindow!.Show();

        // The dialog and the creation screen have different parents, so those parents are compared
        // with each other. The dialog must also be the last child of its own parent, for example
        // index 2 of 3 children.
        var overlay = Dialog.Transform.Parent!;
        Assert.True(overlay.GetSiblingIndex() > Ui.CreateGameWindow.Transform.Parent!.GetSiblingIndex());
        Assert.Equal(overlay.ChildCount - 1, Dialog.Transform.GetSiblingIndex());
    }
}
