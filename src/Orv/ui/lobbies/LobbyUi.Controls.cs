/*
 * Handles the lobby window's buttons and writes the lobby's state into its texts and controls. The
 * ready, team and start handlers send a request through Lobby and leave the display alone; it
 * changes when the lobby calls the listener methods, which run the refresh methods. Their failures
 * come back through PrintFailure as chat lines. Lobby is null before a lobby is shown and after it
 * is left, so handlers and refreshes allow for that.
 */
using System.Globalization;
using System.Text;
using HexKnockout.Framework.Modules.Lobbies;

namespace HexKnockout.Framework.Ui;

public partial class LobbyUi
{
    public void OnReadyClick()
    {
        if (Lobby == null)
            return;
        // A member not listed yet counts as not ready, so the click then asks for ready.
        Lobby.SetReadyStatus(Me?.IsReady != true, PrintFailure);
    }

    /// <summary>Moves this player to the next team of the lobby.</summary>
    public void OnTeamClick()
    {
        if (Lobby == null || Lobby.Teams.Count < 2)
            return;
        var teams = Lobby.Teams.Keys.ToList();
        // Wraps round: with teams A, B and C, a player in C gets (2 + 1) % 3 = 0, which is A. An
        // unknown team has index -1 and so also gives the first.
        var next = teams[(teams.IndexOf(Me?.Team ?? string.Empty) + 1) % teams.Count];
        Lobby.JoinTeam(next, PrintFailure);
    }

    public void OnStartClick() => Lobby?.StartGame(PrintFailure);

    public void OnPlayClick() => Lobby?.GetLobbyRoomAccess((access, error) =>
    {
        if (access == null)
            AddChatLine(string.Format(CultureInfo.InvariantCulture, "[Error]: {0}", error), ErrorColor);
    });

    public void OnLeaveClick()
    {
        var lobby = Lobby;
        if (lobby == null)
        {
            OnLobbyLeft();
            return;
        }

        lobby.Leave(() =>
        {
            // The window may have left or switched lobby before the reply comes; then this reply
            // must not close what is shown now.
            if (Lobby == lobby)
                OnLobbyLeft();
        });
    }

    public void OnSendChatClick()
    {
        if (Lobby == null || ChatInput == null || ChatInput.Text.Trim().Length == 0)
            return;
        Lobby.SendChatMessage(ChatInput.Text);
        ChatInput.Text = string.Empty;
    }

    private void Refresh()
    {
        RefreshStatus();
        RefreshMembers();
        RefreshProperties();
    }

    private void RefreshStatus()
    {
        if (Lobby == null)
            return;
        if (TitleText != null)
            TitleText.Content = Lobby.LobbyName;
        if (StatusText != null)
        {
            StatusText.Content = Lobby.Data.StatusText.Length == 0
                ? Lobby.State.ToString()
                : Lobby.State + ": " + Lobby.Data.StatusText;
        }

        var preparing = Lobby.State == LobbyState.Preparations;
        SetShown(ReadyButton, preparing && Lobby.Data.EnableReadySystem);
        if (ReadyButton != null)
            ReadyButton.Label = Me?.IsReady == true ? "Not ready" : "Ready";
        SetShown(TeamButton, preparing && Lobby.Data.EnableTeamSwitching && Lobby.Teams.Count > 1);
        SetShown(StartButton, preparing && Lobby.Data.EnableManualStart && IsGameMaster);
        SetShown(PlayButton, Lobby.State == LobbyState.GameInProgress);
    }

    private void RefreshMembers()
    {
        if (Lobby != null && MembersText != null)
            MembersText.Content = FormatMembers(Lobby, _gone);
        // The ready button's label and the game master check depend on member data too, so a
        // member change updates the controls as well.
        RefreshStatus();
    }

    private void RefreshProperties()
    {
        if (Lobby == null || PropertiesText == null)
            return;
        var text = new StringBuilder();
        // Ordinal order keeps the lines in the same places when a value changes.
        foreach (var (key, value) in Lobby.Properties.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            // The framework's own keys say how the lobby was made, not what players chose.
            if (!key.StartsWith("orv.", StringComparison.Ordinal))
                text.Append(key).Append(": ").Append(value).Append('\n');
        }

        PropertiesText.Content = text.ToString().TrimEnd('\n');
    }

    private void PrintFailure(bool isSuccessful, string? error)
    {
        if (!isSuccessful)
            AddChatLine(string.Format(CultureInfo.InvariantCulture, "[Error]: {0}", error), ErrorColor);
    }

    private static void SetShown(Engine.UI.UiElement? element, bool shown) => element?.GameObject.SetActive(shown);
}
