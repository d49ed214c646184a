using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Audio;
using HexKnockout.Engine.Input;
using HexKnockout.Engine.Networking;
using HexKnockout.Engine.Physics;
using HexKnockout.Engine.Rendering;
using HexKnockout.Game.Frontend;
using HexKnockout.Game.Match.Bots;

namespace HexKnockout.Game.Match;

/// <summary>
/// The networked player, one per admitted connection. On its owner's machine it moves and jumps
/// by the on-screen controls relative to the camera, counts the tiles it touches, notices its own
/// fall and pays out the rewards into the stored settings; on the server it holds what the round
/// controller reads and carries out the respawn. A call from the server acts only on the owner.
/// </summary>
public sealed partial class Player : NetworkBehaviour
{
    /// <summary>Units per second at full stick.</summary>
    public const float MOVE_SPEED = 2.5f;

    /// <summary>Upward speed a jump starts with.</summary>
    public const float JUMP_SPEED = 3.5f;

    /// <summary>Seconds a client of another version sees the update panel before it is disconnected.</summary>
    public const float UPDATE_DISCONNECT_SECONDS = 3.5f;

    public Animator? animator;
    public Rigidbody? rigidbody;
    public bool _isJumping;
    public VariableJoystick? variableJoystick;
    public FixedTouchField? joystickRotation;
    public Camera? camera;
    public Material[] charSkins = [];
    public SkinnedMeshRenderer? playerSKM;
    public UIController? uIController;
    public bool _isDead = true;
    public string playerName = "$playerName$";
    public int charSkin;
    public bool _soundMute;
    public AudioSource[] audioSources = [];
    public FixedButton? jumpButton;
    public GameServerController? gameServerController;
    public GameObject? winnerPlayer;
    public SkinnedMeshRenderer? winnerPlayerSKM;
    public AdManager? adManager;
    public GameObject? charGO;
    public int gainedExp;

    /// <summary>Longest name the server keeps; a longer one is cut, since names come from clients.</summary>
    public int maxNameLength = 24;

    private NetworkTransform? _poseSync;

    public Vector3 MoveVector { get; set; }

    /// <summary>The server-side bot that plays this player, if one does.</summary>
    public MatchBot? Bot => GetComponent<MatchBot>();

    /// <summary>The local player of this client, if it has one now.</summary>
    public static Player? FindLocal()
    {
        foreach (var candidate in GameObject.FindGameObjectsWithTag("Player"))
        {
            if (candidate.GetComponent<Player>() is { IsLocalPlayer: true } player)
                return player;
        }

        return null;
    }

    public void Move()
    {
        if (_isDead)
            return;
        var horizontal = variableJoystick?.Horizontal ?? 0f;
        var vertical = variableJoystick?.Vertical ?? 0f;
        animator?.SetBool("Running", horizontal != 0f || vertical != 0f);

        MoveVector = RotateWithView();
        Transform.Translate(MoveVector * Time.DeltaTime * MOVE_SPEED, Space.World);
        if (MoveVector != Vector3.Zero && charGO != null)
            charGO.Transform.LookAt(charGO.Transform.Position + MoveVector);

        if (jumpButton is { Pressed: true } && !_isJumping)
        {
            _isJumping = true;
            animator?.SetTrigger("Jump");
            rigidbody?.Velocity = new Vector3(0f, JUMP_SPEED, 0f);
            PlayUnlessMuted(1);
        }
    }

    /// <summary>The stick as (x, 0, z), cut to length 1 only when it is longer.</summary>
    public Vector3 PoolInput() =>
        VectorMath.ClampLength(new Vector3(variableJoystick?.Horizontal ?? 0f, 0f, variableJoystick?.Vertical ?? 0f));

    /// <summary>The stick turned by the camera's heading, flat on the ground, as long as the stick is.</summary>
    public Vector3 RotateWithView()
    {
        var input = PoolInput();
        if (camera == null || input == Vector3.Zero)
            return input;
        var direction = camera.Transform.TransformDirection(input);
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-12f)
            return Vector3.Zero;
        return Vector3.Normalize(direction) * input.Length();
    }

    public void UpdateEliminatedText(string eliminated, string totalPlayer) =>
        uIController?.SetEliminatedText(eliminated, totalPlayer);

    /// <summary>Puts skin <paramref name="cS"/> on the body; a number outside the skins leaves it as it is.</summary>
    public void OnChangeSkin(int cS)
    {
        if (playerSKM != null && cS >= 0 && cS < charSkins.Length)
            playerSKM.Material = charSkins[cS];
    }

    protected override void RegisterMembers(NetworkMembers members)
    {
        ArgumentNullException.ThrowIfNull(members);
        members.Var(() => _isDead, v => _isDead = v);
        members.Var(() => playerName, v => playerName = v);
        members.Var(() => charSkin, v => charSkin = v, OnChangeSkin);
        members.Command<bool>(nameof(CmdSetIsDead), CmdSetIsDead);
        members.Command<int, string>(nameof(CmdSetPlayerNameAndSkin), CmdSetPlayerNameAndSkin);
        members.Command(nameof(CmdRespawnServer), CmdRespawnServer);
        members.Call<bool>(nameof(RpcSetUseGravity), RpcSetUseGravity);
        members.Call<bool, string, int>(nameof(RpcSetWinnerPanel), RpcSetWinnerPanel);
        members.Call<bool>(nameof(RpcSetDeadPanel), RpcSetDeadPanel);
        members.Call<bool>(nameof(RpcSetSpectateCamera), RpcSetSpectateCamera);
        members.Call(nameof(RpcResetStartPos), RpcResetStartPos);
        members.Call<string>(nameof(RpcSetGameTimeTxt), RpcSetGameTimeTxt);
        members.Call(nameof(RpcWinnerEarnCoinSetActive), RpcWinnerEarnCoinSetActive);
    }

    protected override void Update()
    {
        if (!IsLocalPlayer)
            return;
        Move();

        // What the pose sync tells the others about this character besides where it is.
        if (_poseSync != null)
        {
            _poseSync.IsJumping = _isJumping;
            _poseSync.IsGrounded = !_isJumping;
        }

        if (gameServerController is { } controller)
        {
            UpdateEliminatedText(
                "Eliminated: " + controller.eliminated + "/" + (controller.userCount - 1),
                "Total Player: " + controller.userCount);
        }
    }

    private void PlayUnlessMuted(int index)
    {
        if (!_soundMute && index < audioSources.Length)
            audioSources[index].Play();
    }
}
