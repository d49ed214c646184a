using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Audio;
using HexKnockout.Engine.Input;
using HexKnockout.Engine.Physics;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.Settings;
using HexKnockout.Game.Frontend;
using HexKnockout.Game.Match;

namespace HexKnockout.Game.SinglePlayer;

/// <summary>
/// The player's character in the offline match: walks relative to the camera with the stick (or
/// the keys), jumps with the jump button, counts the tiles it touches and loses the level when it
/// falls into the dead zone.
/// </summary>
public sealed class SP_Player : Behaviour
{
    /// <summary>Units per second at full stick.</summary>
    public const float MOVE_SPEED = 2.5f;

    /// <summary>Upward speed a jump starts with.</summary>
    public const float JUMP_SPEED = 3.5f;

    public bool _isDead = true;
    public Animator? animator;
    public Camera? camera;
    public GameObject? charGO;
    public bool _isJumping;
    public Rigidbody? rigidbody;
    public bool _soundMute;
    public AudioSource[] audioSources = [];
    public VariableJoystick? variableJoystick;
    public FixedButton? jumpButton;
    public FixedTouchField? joystickRotation;
    public Vector3 cacheStartPos;
    public SP_GameController? sP_GameController;
    public int gainedExp;
    public Material[] charSkins = [];
    public SkinnedMeshRenderer? playerSKM;

    public Vector3 MoveVector { get; set; }

    public void Move()
    {
        // Under a full-screen advert or the pause panel the game stands still, and so does the player.
        if (_isDead || Time.TimeScale == 0f)
            return;
        var horizontal = variableJoystick?.Horizontal ?? 0f;
        var vertical = variableJoystick?.Vertical ?? 0f;
        animator?.SetBool("Running", horizontal != 0f || vertical != 0f);

        PoolInput();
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
    public Vector3 PoolInput()
    {
        var input = new Vector3(variableJoystick?.Horizontal ?? 0f, 0f, variableJoystick?.Vertical ?? 0f);
        return VectorMath.ClampLength(input);
    }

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

    public void ResetPlayer()
    {
        _isDead = true;
        camera?.Enabled = true;
        charGO?.Transform.LocalRotation = Quaternion.Identity;
        if (rigidbody != null)
        {
            rigidbody.Velocity = Vector3.Zero;
            rigidbody.UseGravity = false;
        }

        Transform.Position = cacheStartPos;
        charGO?.SetActive(true);
    }

    protected override void Start()
    {
        cacheStartPos = Transform.Position;
        animator ??= GetComponent<Animator>();
        camera ??= GameObject.FindWithTag("LocalPlayerCamera")?.GetComponent<Camera>();
        rigidbody ??= GetComponent<Rigidbody>();
        audioSources = GameObject.FindWithTag("ScriptHolder")?.GetComponents<AudioSource>() ?? [];
        if (audioSources.Length > 0)
            audioSources[0].Enabled = StoredSettings.GetInt("Music_Mute") != 1;
        _soundMute = StoredSettings.GetInt("Sound_Mute") == 1;

        var skin = SP_GameController.SkinNumber(StoredSettings.GetInt("char_skin"));
        if (playerSKM != null && skin < charSkins.Length)
            playerSKM.Material = charSkins[skin];

        variableJoystick = GameObject.FindWithTag(VariableJoystick.JoystickTag)?.GetComponent<VariableJoystick>();
        joystickRotation = GameObject.FindWithTag(FixedTouchField.RotationTag)?.GetComponent<FixedTouchField>();
        jumpButton = GameObject.FindWithTag(FixedButton.JumpButtonTag)?.GetComponent<FixedButton>();
    }

    protected override void Update() => Move();

    protected override void OnCollisionEnter(Collision collision)
    {
        _isJumping = false;
        if (!collision.GameObject.CompareTag("Hex"))
            return;
        gainedExp++;
        PlayUnlessMuted(2);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Only a live player falls: after a win the character stands frozen and is not in play.
        if (!other.CompareTag("DeadZone") || _isDead)
            return;
        _isDead = true;
        charGO?.SetActive(false);
        sP_GameController?.Lose();
        camera?.Enabled = false;
        PlayUnlessMuted(3);
        AdManager.adManager?.ShowInterstitialAd();
    }

    private void PlayUnlessMuted(int index)
    {
        if (!_soundMute && index < audioSources.Length)
            audioSources[index].Play();
    }
}
