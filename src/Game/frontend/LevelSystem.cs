using System.Collections;
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Audio;
using HexKnockout.Engine.Settings;
using HexKnockout.Engine.UI;

namespace HexKnockout.Game.Frontend;

/// <summary>
/// Turns the total experience the matches store into the player's level (1 to 30) on the main menu:
/// the level and experience texts, the easing progress bar, and the level-up panel whose claim raises
/// the stored level and pays its coins. Experience is never reset; the thresholds are totals.
/// </summary>
public sealed class LevelSystem : Behaviour
{
    public const int MAX_LEVEL = 30;

    /// <summary>Width of the full progress bar in canvas units.</summary>
    public const float BAR_WIDTH = 350f;

    public const float BAR_HEIGHT = 100f;

    public int level;
    public int exp;
    public RectTransform? levelBar;
    public Text? levelTxt;
    public Text? expTxt;
    public int[] requireExp = [];
    public GameObject? upgradedLevelPanel;
    public Text? upgradeLevelTxt;
    public Text? upgradedRewardTxt;
    public Text? coinTxt;
    public AudioSource? levelUpAudio;

    private bool _soundMute;
    private Coroutine? _smoothing;

    /// <summary>Total experience needed to leave each level 1 to 29, by level.</summary>
    public static IReadOnlyList<int> Thresholds { get; } =
    [
        1000, 2000, 3500, 5000, 6500, 8000, 9500, 11000, 16000, 18500,
        21000, 23500, 26000, 28500, 31000, 33500, 36000, 38500, 41000, 43500,
        46000, 48500, 51000, 53500, 60000, 65000, 75000, 83500, 100000,
    ];

    public void LevelControl()
    {
        level = StoredSettings.GetInt("Level");
        exp = StoredSettings.GetInt("Exp");
        if (level is >= 1 and < MAX_LEVEL && exp >= requireExp[level - 1])
            UpgradeLevel(level + 1);
    }

    public void UpgradeLevel(int _level)
    {
        upgradedLevelPanel?.SetActive(true);
        if (!_soundMute)
            levelUpAudio?.Play();
        upgradeLevelTxt?.Content = _level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        upgradedRewardTxt?.Content = (_level * 10).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The level-up panel's claim control.</summary>
    public void GetLevelUpgradeReward()
    {
        var newLevel = StoredSettings.GetInt("Level") + 1;
        StoredSettings.SetInt("Level", newLevel);
        var coins = StoredSettings.GetInt("Coin") + (newLevel * 10);
        StoredSettings.SetInt("Coin", coins);
        coinTxt?.Content = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        levelTxt?.Content = "Level " + newLevel;
        upgradedLevelPanel?.SetActive(false);
        ShowExp();
        LevelControl();
        UpdateLevelBar();
    }

    public void UpdateLevelBar()
    {
        var storedLevel = StoredSettings.GetInt("Level");
        var storedExp = StoredSettings.GetInt("Exp");
        if (storedLevel > MAX_LEVEL || storedLevel < 1)
            return;
        // A claim starts a new ease while the last one may still run; only the newest moves the bar.
        if (_smoothing != null)
            StopCoroutine(_smoothing);
        _smoothing = null;
        if (storedLevel == MAX_LEVEL)
        {
            levelBar?.SizeDelta = new Vector2(0f, BAR_HEIGHT);
            return;
        }

        var width = storedLevel == 1
            ? Math.Min(BAR_WIDTH / requireExp[0] * storedExp, BAR_WIDTH)
            : Math.Min(BAR_WIDTH / (requireExp[storedLevel - 1] - requireExp[storedLevel - 2]) * (storedExp - requireExp[storedLevel - 2]), BAR_WIDTH);
        _smoothing = StartCoroutine(SmootingIE(width));
    }

    /// <summary>Eases the bar's width towards <paramref name="endRange"/> over about one second.</summary>
    public IEnumerator SmootingIE(float endRange)
    {
        var timeLeft = 1f;
        while (true)
        {
            if (timeLeft <= 0f)
            {
                levelBar?.SizeDelta = new Vector2(endRange, BAR_HEIGHT);
                yield break;
            }

            timeLeft -= Time.DeltaTime;
            if (levelBar is { } bar)
                bar.SizeDelta = new Vector2(float.Lerp(bar.SizeDelta.X, endRange, Math.Clamp(1f - timeLeft, 0f, 1f)), BAR_HEIGHT);
            yield return null;
        }
    }

    protected override void Start()
    {
        _soundMute = StoredSettings.GetInt("Sound_Mute") == 1;
        requireExp = [.. Thresholds];
        if (!StoredSettings.HasKey("Level") || !StoredSettings.HasKey("Exp"))
        {
            StoredSettings.SetInt("Level", 1);
            StoredSettings.SetInt("Exp", 0);
        }

        levelTxt?.Content = "Level " + StoredSettings.GetInt("Level");
        ShowExp();
        LevelControl();
        UpdateLevelBar();
    }

    private void ShowExp()
    {
        var storedLevel = StoredSettings.GetInt("Level");
        var storedExp = StoredSettings.GetInt("Exp");
        expTxt?.Content = storedLevel is >= 1 and < MAX_LEVEL
            ? storedExp + "/" + requireExp[storedLevel - 1]
            : storedExp + "/∞";
    }
}
