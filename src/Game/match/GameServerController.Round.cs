/*
 * Steps the match through pre_play, playing and score on the server. Update refreshes userCount
 * about once a second and then calls MainGameManagement; RunCountdown serves both the start and
 * the result wait through the shared gameTime and _gameTime. CheckEliminations ends the match and
 * switches the countdown back on, and EndResultDisplay returns to pre_play for the next one.
 */
namespace HexKnockout.Game.Match;

public sealed partial class GameServerController
{
    /// <summary>The once-a-second tick of the server: countdown, match start, eliminations and the result display.</summary>
    public void MainGameManagement()
    {
        if (_gameTime && !RunCountdown())
            return;
        if (serverStatus == serverStatusEnum.playing)
            CheckEliminations();
    }

    /// <summary>One step of the start or result countdown; false when the tick ends here.</summary>
    private bool RunCountdown()
    {
        var t = gameTime;
        if (serverStatus == serverStatusEnum.pre_play && t >= 0)
        {
            // Players can leave during the countdown; below minUser it rewinds to 11 and stops
            // until Update sees enough users again.
            if (userCount < minUser)
            {
                gameTime = COUNTDOWN_START;
                _gameTime = false;
                SetPlayersGameTimeTxt(WaitText);
                return false;
            }

            gameTime = t - 1;
            // Clients show 10 to 1 from the replicated gameTime, so zero needs its own text.
            // Starting at 11, the eleventh tick reaches 0 and the twelfth reaches -1, which starts
            // the match.
            if (gameTime == 0)
                SetPlayersGameTimeTxt("Start");
        }

        if (serverStatus == serverStatusEnum.pre_play && gameTime < 0)
        {
            serverStatus = serverStatusEnum.playing;
            gameTime = COUNTDOWN_START;
            _gameTime = false;
            SetPlayersControllerAndStartHex(true);
            SetPlayersGameTimeTxt(string.Empty);
        }

        if (serverStatus == serverStatusEnum.score && t >= 0)
        {
            gameTime = t - 1;
            if (gameTime == 0)
                SetPlayersGameTimeTxt(string.Empty);
            if (gameTime < 0)
                EndResultDisplay();
        }

        return true;
    }

    private void EndResultDisplay()
    {
        serverStatus = serverStatusEnum.pre_play;
        gameTime = COUNTDOWN_START;
        _gameTime = false;
        SetPlayersControllerAndStartHex(false);
        ResetPlayersStartPos();
        SetPlayersWinnerPanel(false);
        SetPlayersDeadPanel(false);
        SetPlayerSpectateCamera(false);
        ActiveHexagons();
        SetPlayersGameTimeTxt(string.Empty);
    }

    private void CheckEliminations()
    {
        GetPlayerScripts();
        var dead = 0;
        Player? survivor = null;
        foreach (var player in players)
        {
            if (player._isDead)
                dead++;
            else
                survivor = player;
        }

        eliminated = dead;
        // With four users and three dead, the one left is named and rewarded. This precedes the
        // panel call, which carries the name and skin.
        if (userCount == eliminated + 1 && survivor != null)
        {
            winnerPlayerName = survivor.playerName;
            winnerPlayerSkin = survivor.charSkin;
            survivor.ServerWinnerEarnCoinSetActive();
        }

        if (userCount - eliminated > 1)
            return;
        serverStatus = serverStatusEnum.score;
        SetPlayersWinnerPanel(true);
        SetPlayersDeadPanel(false);
        // Freezing marks everyone dead, so it must come after the count.
        SetPlayersControllerAndStartHex(false);
        ResetPlayersStartPos();
        ActiveHexagons();
        _gameTime = true;
        eliminated = 0;
    }
}
