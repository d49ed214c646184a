/*
 * Shows the progress of one spawn request at a time, from the moment Display is given its
 * controller. Status changes arrive through the request's event, while the progress text is read
 * from the request on each update. A finalized request leads to fetching its finalization data,
 * reading the room id from it and asking for room access, after which the screen hides. Timers and
 * callbacks can outlive the request they were made for, so those that change the screen's state
 * for a request mostly compare it with the current one first.
 */
using System.Globalization;
using HexKnockout.Engine;
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Modules.Spawners;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Ui;

/// <summary>
/// Follows one spawn request through its statuses, lets the player abort it after a while and,
/// once the game server has finalized, asks for access to the new room.
/// </summary>
public class CreateGameProgressUi : OrvUiBehaviour
{
    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(CreateGameProgressUi));

    public Button? AbortButton { get; set; }

    /// <summary>The image that spins while the screen is shown (its spinner turns it).</summary>
    public Image? RotatingImage { get; set; }

    public Text? StatusText { get; set; }

    /// <summary>
    /// Counted from Display; until then the abort button does not react.
    /// </summary>
    public float EnableAbortAfterSeconds { get; set; } = 10f;

    /// <summary>
    /// Counted from the click on abort, not from the master's answer to it.
    /// </summary>
    public float ForceCloseAfterAbortRequestTimeout { get; set; } = 10f;

    public string PleaseWaitText { get; set; } = "Please wait...";

    /// <summary>Brings the screen in front of its siblings whenever it is shown.</summary>
    public bool SetAsLastSiblingOnEnable { get; set; } = true;

    /// <summary>The request shown.</summary>
    public SpawnRequestController? Request { get; private set; }

    /// <summary>
    /// Puts the status's numeric value over that of Finalized, so the fraction depends on how the
    /// enum is numbered. Aborted statuses lie below None.
    /// </summary>
    public static string FormatProgress(SpawnStatus status) => string.Format(CultureInfo.InvariantCulture,
        "Progress: {0}/{1} ({2})", (int)status, (int)SpawnStatus.Finalized, status);

    /// <summary>
    /// Lets go of the earlier request before taking the new one, so an old request's events no
    /// longer reach this screen. Null only clears the request: it neither shows nor hides the
    /// screen.
    /// </summary>
    public virtual void Display(SpawnRequestController? request)
    {
        if (Request != null)
            Request.StatusChanged -= OnStatusChange;
        Request = request;
        if (request == null)
            return;

        request.StatusChanged += OnStatusChange;
        Show();
        if (AbortButton != null)
            AbortButton.Interactable = false;
        BTimer.AfterSeconds(EnableAbortAfterSeconds, () =>
        {
            // The screen may have moved on to another request during the wait, and that one has
            // its own delay to serve.
            if (Request == request && AbortButton != null)
                AbortButton.Interactable = true;
        });
        if (StatusText != null)
            StatusText.Content = PleaseWaitText;
    }

    public virtual void OnAbortClick()
    {
        var request = Request;
        if (request == null)
        {
            Hide();
            return;
        }

        // Set before the abort is sent, so the screen closes even if no answer comes. If the same
        // request is still current after the delay, it is aborted once more, this time without
        // waiting for a result.
        BTimer.AfterSeconds(ForceCloseAfterAbortRequestTimeout, () =>
        {
            if (Request != request)
                return;
            Hide();
            request.Abort();
        });
        if (AbortButton != null)
            AbortButton.Interactable = false;
        request.Abort((isSuccessful, _) =>
        {
            // A refused abort gives the button back so that the player can try again.
            if (!isSuccessful && AbortButton != null)
                AbortButton.Interactable = true;
        });
    }

    protected override void OnEnable()
    {
        if (SetAsLastSiblingOnEnable)
            BringToFront();
    }

    protected override void Update()
    {
        // Replaces the waiting text from Display with the current progress at each update.
        if (Request != null && StatusText != null)
            StatusText.Content = FormatProgress(Request.Status);
    }

    protected override void OnDestroy()
    {
        // The request can outlive this screen, and its event would go on calling a destroyed one.
        if (Request != null)
            Request.StatusChanged -= OnStatusChange;
    }

    private void OnStatusChange(SpawnStatus status)
    {
        if (status < SpawnStatus.None)
        {
            InfoAndLog("Game creation aborted");
            Hide();
            return;
        }

        // The request is captured here, so the answer is handled for the one that finalized even
        // if Request changes meanwhile.
        if (status == SpawnStatus.Finalized && Request is { } request)
            request.GetFinalizationData((data, error) => OnFinalizationData(request, data, error));
    }

    private void OnFinalizationData(SpawnRequestController request, Dictionary<string, string>? data, string? error)
    {
        if (data == null)
        {
            InfoAndLog("Failed to retrieve completion data: " + error);
            request.Abort();
            return;
        }

        // Accepts digits with an optional sign, such as "42" or "-1"; "4 2" or "1,000" is treated
        // like a missing id.
        if (!data.TryGetValue(OrvDictKeys.RoomId, out var roomText)
            || !int.TryParse(roomText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var roomId))
        {
            InfoAndLog("Game server finalized, but didn't include room id");
            return;
        }

        var password = data.GetValueOrDefault(OrvDictKeys.RoomPassword) ?? string.Empty;
        Client.Rooms.GetAccess(roomId, password, (access, accessError) =>
        {
            // Failure leaves the screen open behind the dialog. Success hides it only if it still
            // shows the request that access was asked for.
            if (access == null)
                InfoAndLog("Failed to get access to room: " + accessError);
            else if (Request == request)
                Hide();
        });
    }

    private void InfoAndLog(string text)
    {
        FireDialog(DialogBoxData.CreateInfo(text));
        _logger.Error(text);
    }
}
