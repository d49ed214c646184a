using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Audio;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Ui;
using HexKnockout.Game.Frontend;
using HexKnockout.Game.Online;

namespace HexKnockout.Game.Scenes;

/// <summary>
/// Scene 1, the main menu: the preview character turning on its tile, the menu controls and their
/// windows, and the "ScriptHolder" with the menu controller, the level display and the daily reward.
/// The holder is filled while inactive, so its behaviours wake with every reference in place.
/// </summary>
public static partial class MainMenuScene
{
    public const int INDEX = 1;
    public const string NAME = "MainMenu";

    public static void Register() => SceneManager.Register(INDEX, NAME, () => Build());

    /// <summary>Makes every object of the menu; screen tests leave out the master connection, which would dial out.</summary>
    public static void Build(bool connectToMaster = true)
    {
        MenuBackdrop.Build(new Vector3(0f, 1.45f, 4.4f), new Vector3(0f, 0.62f, 0f), new Vector3(0f, -0.6f, -7f));
        if (connectToMaster)
            AddMasterConnection();

        var holder = new GameObject("ScriptHolder") { Tag = "ScriptHolder" };
        holder.SetActive(false);
        var menu = holder.AddComponent<OfflineSceneController>();
        var levels = holder.AddComponent<LevelSystem>();
        var daily = holder.AddComponent<DailyReward>();
        menu.audioSources = AddAudio(holder);
        levels.levelUpAudio = holder.AddComponent<AudioSource>();
        levels.levelUpAudio.Clip = AudioSynth.CreateWin();
        levels.levelUpAudio.PlayOnAwake = false;

        var preview = BuildPreview();
        menu.animator = preview.GetComponent<Animator>();
        var model = preview.GetComponentInChildren<CharacterModel>()!;
        menu.playerSMR = model.Body;
        menu.charSkins = CharacterSkins.CreateAll();

        var canvas = UiBuilder.Screen("MenuCanvas").GameObject;
        BuildMenu(canvas, menu, levels);
        BuildSettingsWindow(canvas, menu);
        BuildLicenceWindow(canvas, menu);
        BuildLevelUpWindow(canvas, levels);
        BuildDailyRewardWindow(canvas, daily);
        // The framework's online screens lie over the menu; the online button shows their games list.
        menu.onlineScreens = OnlineScreens.Build(canvas);
        menu.serverListGO = menu.onlineScreens.GamesListWindow!.GameObject;
        menu.localServer = holder.AddComponent<LocalServerStarter>();
        menu.localServer.AutoStart = false;
        // A game joined or created in the games list is played through the room connector, which
        // opens the access's scene and connects there.
        OnlineScenes.AddConnector(holder);
        daily.coinCountTxt = menu.coin;
        levels.coinTxt = menu.coin;
        holder.SetActive(true);
    }

    private static void AddMasterConnection()
    {
        // One per process: a return to the menu finds the first one kept and this one removes itself.
        var connection = new GameObject("ConnectionToMaster");
        connection.SetActive(false);
        connection.AddComponent<ConnectionToMaster>().ConnectOnStart = true;
        connection.SetActive(true);
    }

    private static AudioSource[] AddAudio(GameObject holder)
    {
        AudioClip[] clips = [AudioSynth.CreateMusicLoop(), AudioSynth.CreateTileTouch(), AudioSynth.CreateJump()];
        var sources = new AudioSource[clips.Length];
        for (var i = 0; i < clips.Length; i++)
        {
            var source = holder.AddComponent<AudioSource>();
            source.Clip = clips[i];
            source.Loop = i == 0;
            source.PlayOnAwake = i == 0;
            source.Volume = i == 0 ? 0.4f : 0.8f;
            sources[i] = source;
        }

        return sources;
    }

    private static GameObject BuildPreview()
    {
        var pedestal = new GameObject("Pedestal");
        var renderer = pedestal.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFactory.HexPrism(0.85f, 0.3f, HexOrientation.FlatTop, bevel: 0.06f);
        renderer.Material = new Material(Color.FromRgb(0xFFE36E)) { Name = "Pedestal", Glossiness = 0.3f };
        pedestal.Transform.Position = new Vector3(0f, -0.15f, 0f);

        var preview = new GameObject("PreviewCharacter");
        preview.AddComponent<Animator>();
        preview.AddComponent<PreviewTurner>();
        preview.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.15f);
        CharacterModel.Create(preview.Transform);
        return preview;
    }
}
