using HexKnockout.Engine;
using HexKnockout.Engine.Audio;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.Settings;
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Ui;
using HexKnockout.Game.Online;

namespace HexKnockout.Game.Frontend;

/// <summary>
/// The main menu (scene 1): the turning preview character in the shown skin, browsing and buying the
/// 150 skins, the nickname, the settings and licence panels, the rewarded video for coins and the two
/// ways into a game. It sits on the menu's "ScriptHolder", where the advertising glue finds it.
/// Everything it keeps is in the stored settings.
/// </summary>
public sealed partial class OfflineSceneController : Behaviour, IRewardAdListener
{
    public const int SKIN_COUNT = 150;
    public const int SINGLE_PLAYER_SCENE = 7;

    /// <summary>Units per second the padlock grows or shrinks while it pulses.</summary>
    public const float LOCK_PULSE_SPEED = 50f;

    public RectTransform? lockRect;
    public bool _lockRectUp = true;
    public int charSkinIndex;
    public Material[] charSkins = [];
    public SkinnedMeshRenderer? playerSMR;
    public GameObject? lockedSkinGO;
    public int[] skinPrices = new int[SKIN_COUNT];
    public Text? skinPrice;
    public Text? coin;
    public InputField? nickNameTxt;
    public Animator? animator;
    public GameObject? startBtnGO;
    public GameObject? settingsPanel;
    public GameObject? licensePanel;
    public AudioSource?[] audioSources = new AudioSource?[3];
    public Toggle? musicToggle;
    public Toggle? soundToggle;
    public bool _soundMute;
    public AdManager? adManager;
    public GameObject? videoRewardPanel;
    public Text? videoRewardPanelTxt;
    public Animator? rewardAdBtnAnimator;
    public GameObject? serverListGO;

    /// <summary>Starts a server on this machine when the player goes online and none answers.</summary>
    public LocalServerStarter? localServer;

    /// <summary>The framework's online screens that <see cref="serverListGO"/> belongs to.</summary>
    public OrvUi? onlineScreens;
    public GameObject? levelRequire;

    /// <summary>The quality choice of the settings panel; shows the stored "quality".</summary>
    public Dropdown? qualityDropdown;

    /// <summary>Draws the nickname number and the coins of a rewarded video; tests seed it.</summary>
    public Random random = new();

    /// <summary>Price of skin <paramref name="n"/> in coins.</summary>
    public static int SkinPrice(int n) => n switch
    {
        < 5 => 30,
        < 10 => 50,
        < 50 => 100,
        < 100 => 150,
        < 140 => 300,
        < 145 => 500,
        _ => 750,
    };

    /// <summary>Player level needed to buy skin <paramref name="n"/>: a new level unlocks five skins.</summary>
    public static int RequiredLevel(int n) => (n / 5) + 1;

    public void SetPrices()
    {
        for (var n = 0; n < SKIN_COUNT; n++)
            skinPrices[n] = SkinPrice(n);
    }

    /// <summary>Pulses the padlock between 100 and 125 units while it is shown.</summary>
    public void LockFocus()
    {
        if (lockRect is not { } rect || !rect.GameObject.ActiveInHierarchy)
            return;
        var step = LOCK_PULSE_SPEED * Time.DeltaTime * (_lockRectUp ? 1f : -1f);
        rect.SizeDelta += new System.Numerics.Vector2(step, step);
        if (rect.SizeDelta.X > 125f)
            _lockRectUp = false;
        else if (rect.SizeDelta.X < 100f)
            _lockRectUp = true;
    }

    protected override void Awake()
    {
        var quality = StoredSettings.GetInt("quality");
        if (quality == 0)
            StoredSettings.SetInt("quality", 0);
        QualitySettings.SetQualityLevel(quality);
        if (StoredSettings.GetInt("Music_Mute") == 1 && audioSources[0] is { } music)
            music.Enabled = false;
        if (StoredSettings.GetInt("Sound_Mute") == 1)
            _soundMute = true;
    }

    protected override void Start()
    {
        if (StoredSettings.GetInt("char_skins_count") == 0)
        {
            StoredSettings.SetInt("char_skins_count", 1);
            StoredSettings.SetInt("char_skin_0", 1);
        }

        var selected = StoredSettings.GetInt("char_skin");
        if (selected != 0)
        {
            // A hand-edited settings file must not take the preview outside the skins that exist.
            charSkinIndex = Math.Clamp(selected, 0, SKIN_COUNT - 1);
            ShowSkinOnPreview();
        }
        else
        {
            StoredSettings.SetInt("char_skin", 0);
        }

        SetPrices();
        ShowCoins();
        nickNameTxt?.Text = StoredSettings.GetString("Player_Name");
        qualityDropdown?.SetValueWithoutNotify(QualitySettings.Level);

        adManager = GameObject.FindWithTag("AdManager")?.GetComponent<AdManager>();
        AdManagerShowBanner();
        adManager?.RequestReward();
    }

    protected override void Update()
    {
        LockFocus();
        ReturnFromOnline();
        HandleKeys();
    }

    private void AdManagerShowBanner() => adManager?.ShowBanner();

    private void ShowCoins() => coin?.Content = StoredSettings.GetInt("Coin").ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void PlaySound(int source)
    {
        if (!_soundMute && audioSources.Length > source)
            audioSources[source]?.Play();
    }
}
