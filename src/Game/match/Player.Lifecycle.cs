/*
 * Sets up a player object when it starts and reacts to what its body touches. Start finds the
 * scene's objects by tag on every copy, then on the owner's copy alone wires the controls, camera
 * and sound, and sends the stored name and skin to the server. Collisions with tiles build up
 * gainedExp, which the fall into the dead zone pays into the stored settings. The fall also
 * reports the death that the round controller counts.
 */
using System.Collections;
using HexKnockout.Engine;
using HexKnockout.Engine.Audio;
using HexKnockout.Engine.Input;
using HexKnockout.Engine.Physics;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.Settings;
using HexKnockout.Game.Frontend;

namespace HexKnockout.Game.Match;

public sealed partial class Player
{
    protected override void Start()
    {
        gainedExp = 0;
        animator ??= GetComponent<Animator>();
        rigidbody ??= GetComponent<Rigidbody>();
        gameServerController = GameObject.FindWithTag("Server")?.GetComponent<GameServerController>();
        uIController = GameObject.FindWithTag("ScriptHolder")?.GetComponent<UIController>();
        // Puts on the skin this copy already holds; later changes arrive through the same method
        // as the replication hook.
        OnChangeSkin(charSkin);
        if (!IsLocalPlayer)
            return;

        variableJoystick = GameObject.FindWithTag(VariableJoystick.JoystickTag)?.GetComponent<VariableJoystick>();
        joystickRotation = GameObject.FindWithTag(FixedTouchField.RotationTag)?.GetComponent<FixedTouchField>();
        jumpButton = GameObject.FindWithTag(FixedButton.JumpButtonTag)?.GetComponent<FixedButton>();
        adManager = GameObject.FindWithTag("AdManager")?.GetComponent<AdManager>();
        if (adManager != null)
        {
            adManager.RequestInterstitial();
            adManager.HideBanner();
        }

        Application.TargetFrameRate = -1;
        Application.RunInBackground = true;
        // CmdRespawnServer copies neither value to the fresh object, so each new object sends them
        // again from its own Start.
        SendCommand(nameof(CmdSetPlayerNameAndSkin), StoredSettings.GetInt("char_skin"), StoredSettings.GetString("Player_Name"));

        winnerPlayer = gameServerController?.winnerPlayer;
        winnerPlayerSKM = winnerPlayer?.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        var cameraObject = GameObject.FindWithTag("LocalPlayerCamera");
        camera = cameraObject?.GetComponent<Camera>();
        if (cameraObject?.GetComponent<SmoothCameraTrace>() is { } trace)
        {
            trace.Target = Transform;

            // Start positions face the middle from every side of the field: begin behind the player.
            var facing = Transform.Forward;
            // Heading in degrees around the vertical axis: facing +Z gives 0, facing +X gives 90.
            trace.currentX = MathF.Atan2(facing.X, facing.Z) * (180f / MathF.PI);
        }
        // Players are also respawned while the result shows, so the new object leaves the camera
        // alone as long as the winner's model is active.
        if (camera != null && winnerPlayer is not { ActiveSelf: true })
            camera.Enabled = true;

        audioSources = GameObject.FindWithTag("ScriptHolder")?.GetComponents<AudioSource>() ?? [];
        if (audioSources.Length > 0 && StoredSettings.GetInt("Music_Mute") != 1)
            audioSources[0].Enabled = true;
        if (StoredSettings.GetInt("Sound_Mute") == 1)
            _soundMute = true;

        var required = gameServerController?.version;
        // An empty version on the controller turns this check off. On a mismatch the panel stays
        // up for UPDATE_DISCONNECT_SECONDS before the client disconnects.
        if (!string.IsNullOrEmpty(required) && required != Application.Version)
        {
            uIController?.SetUpdateGamePanel(true);
            StartCoroutine(UpdateGameIE());
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        if (!IsLocalPlayer)
            return;
        // Any contact, not just a tile, allows the next jump, because Move refuses one while this
        // is set.
        _isJumping = false;
        if (!collision.GameObject.CompareTag("Hex"))
            return;
        PlayUnlessMuted(2);
        gainedExp++;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);

        // Every copy hides: that is how a fallen player vanishes on every screen.
        playerSKM?.Enabled = false;
        if (!IsLocalPlayer || !other.CompareTag("DeadZone"))
            return;
        // The panel and the stored total need gainedExp before it is cleared. A fall after 8 tile
        // contacts adds 8 experience and 1 coin, and the zero keeps a later payout from counting
        // them twice.
        uIController?.SetDeadPanelStatus(true, gainedExp);
        StoredSettings.SetInt("Exp", StoredSettings.GetInt("Exp") + gainedExp);
        gainedExp = 0;
        // Sets _isDead on the server, where CheckEliminations counts it; the replicated value also
        // stops Move.
        SendCommand(nameof(CmdSetIsDead), true);
        StoredSettings.SetInt("Coin", StoredSettings.GetInt("Coin") + 1);
        uIController?.SetPlayerOnlyJoystickPanelStatus(false);
        camera?.Enabled = false;
        PlayUnlessMuted(3);
        adManager?.ShowInterstitialAd();
    }

    private IEnumerator UpdateGameIE()
    {
        yield return new WaitForSeconds(UPDATE_DISCONNECT_SECONDS);
        Identity?.Manager?.StopClient();
    }
}
