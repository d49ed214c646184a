/*
 * Carries the round controller's orders from the server to each player's own client. The
 * controller calls a Server method, which sends the matching Rpc method by name or, for a bot,
 * moves the bot directly or does nothing. Each Rpc method returns without effect unless it runs on
 * the owner's copy, where it drives the HUD, the body and the stored rewards. RegisterMembers must
 * list an Rpc method for its name to be callable.
 */
using System.Numerics;
using HexKnockout.Engine.Settings;
using HexKnockout.Game.Match.Bots;

namespace HexKnockout.Game.Match;

public sealed partial class Player
{
    public void RpcSetUseGravity(bool _a)
    {
        if (IsLocalPlayer)
            rigidbody?.UseGravity = _a;
    }

    /// <summary>The result screen: controls hidden while it shows, the winner's name, model and cheer.</summary>
    public void RpcSetWinnerPanel(bool _a, string _playerName, int _charSkin)
    {
        if (!IsLocalPlayer)
            return;
        // The controls are the inverse of the panel: hidden when it opens, back when it closes.
        // Spectating ends in both cases.
        uIController?.SetPlayerControllPanelStatus(!_a);
        uIController?.SetSpectateControlsPanelStatus(false);
        uIController?.SetDeactiveSpectateCamera();
        winnerPlayer?.SetActive(_a);
        if (_a)
        {
            uIController?.SetWinnerPlayerNameTxt(_playerName);
            PlayUnlessMuted(4);
        }
        else
        {
            uIController?.SetWinnerPlayerNameTxt(string.Empty);
        }

        // The skin number starts as a value sent by a client, so it is checked against this
        // client's list; outside it, the model keeps its material.
        if (winnerPlayerSKM != null && _charSkin >= 0 && _charSkin < charSkins.Length)
            winnerPlayerSKM.Material = charSkins[_charSkin];
    }

    public void RpcSetDeadPanel(bool _a)
    {
        if (IsLocalPlayer)
            uIController?.SetDeadPanelStatus(_a, gainedExp);
    }

    public void RpcSetSpectateCamera(bool _a)
    {
        if (!IsLocalPlayer || uIController == null)
            return;
        uIController.SetSpectateControlsPanelStatus(_a);
        if (_a)
            uIController.SetActiveSpectateCamera();
        else
            uIController.SetDeactiveSpectateCamera();
    }

    public void RpcResetStartPos()
    {
        if (!IsLocalPlayer)
            return;
        // Stops the old body at once, while the server builds the replacement object at the next
        // start position and hands it to this connection.
        rigidbody?.Velocity = Vector3.Zero;
        animator?.SetBool("Running", false);
        SendCommand(nameof(CmdRespawnServer));
    }

    public void RpcSetGameTimeTxt(string s)
    {
        if (IsLocalPlayer)
            uIController?.SetGameTimeTxt(s);
    }

    /// <summary>The winner's reward: three coins, and the experience collected plus thirty (the panel shows it without the thirty).</summary>
    public void RpcWinnerEarnCoinSetActive()
    {
        if (!IsLocalPlayer)
            return;
        // The panel and the stored total both read gainedExp, so clearing comes last. With 12
        // collected, the panel gets 12, the stored experience grows by 42, and the counter returns
        // to 0 so the same tiles are not paid again.
        uIController?.SetActiveWinnerEarnCoin(gainedExp);
        StoredSettings.SetInt("Coin", StoredSettings.GetInt("Coin") + 3);
        StoredSettings.SetInt("Exp", StoredSettings.GetInt("Exp") + gainedExp + 30);
        gainedExp = 0;
    }

    // The round controller addresses each player's own client through these. A bot has no client:
    // the server plays its part of the calls that move it and sends it nothing.
    internal void ServerSetUseGravity(bool a)
    {
        if (Bot is { } bot)
            bot.SetUseGravity(a);
        else
            SendCall(nameof(RpcSetUseGravity), a);
    }

    internal void ServerSetWinnerPanel(bool a, string name, int skin)
    {
        if (Bot == null)
            SendCall(nameof(RpcSetWinnerPanel), a, name, skin);
    }

    internal void ServerSetDeadPanel(bool a)
    {
        if (Bot == null)
            SendCall(nameof(RpcSetDeadPanel), a);
    }

    internal void ServerSetSpectateCamera(bool a)
    {
        if (Bot == null)
            SendCall(nameof(RpcSetSpectateCamera), a);
    }

    internal void ServerResetStartPos()
    {
        // A bot respawns right here on the server; a connected player takes a round trip, with the
        // client answering through CmdRespawnServer.
        if (Bot is { } bot)
            bot.Respawn();
        else
            SendCall(nameof(RpcResetStartPos));
    }

    internal void ServerSetGameTimeTxt(string text)
    {
        if (Bot == null)
            SendCall(nameof(RpcSetGameTimeTxt), text);
    }

    internal void ServerWinnerEarnCoinSetActive()
    {
        if (Bot == null)
            SendCall(nameof(RpcWinnerEarnCoinSetActive));
    }
}
