using HexKnockout.Engine;
using HexKnockout.Engine.Settings;
using HexKnockout.Engine.UI;
using HexKnockout.Game.Frontend;
using HexKnockout.Game.Scenes;
using HexKnockout.Game.Tests.Support;

namespace HexKnockout.Game.Tests.Frontend;

/// <summary>The real main menu without its master connection; scene 7 is an empty stand-in so a start can be seen.</summary>
public abstract class MainMenuFixture : GameTest
{
    protected OfflineSceneController Menu { get; private set; } = null!;

    protected LevelSystem Levels { get; private set; } = null!;

    protected DailyReward Daily { get; private set; } = null!;

    /// <summary>
    /// Builds the menu on the settings stored so far and runs its first frames; <paramref name="prepare"/>
    /// sets up the menu's holder before its behaviours start.
    /// </summary>
    protected void OpenMenu(Action<GameObject>? prepare = null)
    {
        SceneManager.Register(OfflineSceneController.SINGLE_PLAYER_SCENE, "SinglePlayerStandIn", () => new GameObject("StandIn"));
        SceneManager.Register(MainMenuScene.INDEX, MainMenuScene.NAME, () =>
        {
            MainMenuScene.Build(connectToMaster: false);
            prepare?.Invoke(GameObject.FindWithTag("ScriptHolder")!);
        });
        SceneManager.LoadScene(MainMenuScene.INDEX);
        Step();
        var holder = GameObject.FindWithTag("ScriptHolder")!;
        Menu = holder.GetComponent<OfflineSceneController>()!;
        Levels = holder.GetComponent<LevelSystem>()!;
        Daily = holder.GetComponent<DailyReward>()!;
        Step();
    }

    protected static void Own(params int[] skins)
    {
        StoredSettings.SetInt("char_skins_count", 1);
        foreach (var skin in skins)
            StoredSettings.SetInt("char_skin_" + skin, 1);
    }

    /// <summary>A stored level with no experience towards the next one, so the menu offers no level-up.</summary>
    protected static void SetLevel(int level)
    {
        StoredSettings.SetInt("Level", level);
        StoredSettings.SetInt("Exp", level >= 2 ? LevelSystem.Thresholds[level - 2] : 0);
    }

    protected static T Find<T>(string path)
        where T : Component =>
        GameObject.Find("MenuCanvas")!.Transform.Find(path)!.GameObject.GetComponent<T>()!;

    protected static string Text(string path) => Find<Text>(path).Content;
}
