using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Audio;
using HexKnockout.Engine.Rendering;
using HexKnockout.Game.Frontend;
using HexKnockout.Game.SinglePlayer;

namespace HexKnockout.Game.Scenes;

/// <summary>
/// Scene 7, the offline match: a two-level field of hex tiles over the dead zone, ten characters on
/// a ring of start tiles, the HUD, the camera behind the player, a sun, the advertising object and
/// the "ScriptHolder" that runs the level.
/// </summary>
public static partial class SinglePlayerScene
{
    public const int INDEX = 7;
    public const string NAME = "SinglePlayer";

    /// <summary>The player and the nine bots, one on each start tile.</summary>
    public const int CHARACTER_COUNT = 10;

    /// <summary>How far behind the player the camera follows: far enough to see the tiles ahead over its head.</summary>
    public const float CAMERA_DISTANCE = 3f;

    /// <summary>Height of the camera's offset: high enough to look down over the player onto the tiles ahead.</summary>
    public const float CAMERA_HEIGHT = 4f;

    /// <summary>Registers the scene; without a seed each visit plays a new match.</summary>
    public static void Register(int? seed = null)
    {
        SceneManager.Register(INDEX, NAME, () => Build(seed ?? Random.Shared.Next()));
    }

    /// <summary>Makes every object of the scene; the same seed gives the same match for the same input.</summary>
    public static void Build(int seed)
    {
        RenderSettings.AmbientColor = new Color(0.50f, 0.53f, 0.62f);
        RenderSettings.FogEnabled = true;
        // The fog begins beyond the far edge of the field as the overview camera sees it.
        RenderSettings.FogStart = 45f;
        RenderSettings.FogEnd = 110f;

        var scriptHolder = new GameObject("ScriptHolder") { Tag = "ScriptHolder" };
        AddAudio(scriptHolder);
        var controller = scriptHolder.AddComponent<SP_GameController>();
        controller.random = new Random(seed);
        var ui = scriptHolder.AddComponent<SP_UIController>();
        controller.sP_UIController = ui;

        AddLight();
        AddAdManager();
        var field = HexFieldBuilder.Build(CHARACTER_COUNT);
        controller.hexAreas = field.HexAreas;
        controller.startHexAreas = field.StartHexAreas;
        DeadZoneBuilder.Build();

        var skins = CharacterSkins.CreateAll();
        var player = BuildPlayer(field.StartPositions[0], controller, skins);
        controller.player = player.GameObject;
        controller.sP_Bots = BuildBots(field, controller, skins);

        var camera = BuildCamera(player.Transform);
        var (winner, winnerModel) = BuildWinnerDisplay(camera.Transform, ui);
        controller.winnerPlayer = winner;
        controller.winnerPlayerSKM = winnerModel.Body;
        AddOverviewCamera();
        BuildHud(ui, controller);
    }

    internal static void AddAudio(GameObject holder)
    {
        AudioClip[] clips = [AudioSynth.CreateMusicLoop(), AudioSynth.CreateJump(), AudioSynth.CreateTileTouch(), AudioSynth.CreateFall(), AudioSynth.CreateWin()];
        for (var i = 0; i < clips.Length; i++)
        {
            var source = holder.AddComponent<AudioSource>();
            source.Clip = clips[i];
            var music = i == 0;
            source.Loop = music;
            source.PlayOnAwake = music;
            source.Volume = music ? 0.45f : 0.8f;

            // The player switches the music on at its start unless the player muted it.
            source.Enabled = !music;
        }
    }

    internal static void AddLight()
    {
        var sun = new GameObject("Directional Light");
        sun.Transform.EulerAngles = new Vector3(52f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.95f;
    }

    internal static void AddAdManager()
    {
        // The advertising object outlives the scene: a second visit finds the first one kept.
        if (AdManager.adManager != null)
            return;
        var ads = new GameObject("AdManager") { Tag = "AdManager" };
        ads.AddComponent<AdManager>();
    }

    private static Camera BuildCamera(Transform target)
    {
        var cameraObject = new GameObject("LocalPlayerCamera") { Tag = "LocalPlayerCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 70f;
        camera.ClearColor = Color.FromRgb(0x7CC4F5);
        camera.Depth = 0f;
        var trace = cameraObject.AddComponent<SP_SmoothCameraTrace>();
        trace.target = target;
        trace.distance = CAMERA_DISTANCE;
        trace.height = CAMERA_HEIGHT;
        return camera;
    }

    /// <summary>Shows the field from above while the player's own camera is off (after a fall).</summary>
    internal static void AddOverviewCamera()
    {
        var overview = new GameObject("OverviewCamera");
        overview.Transform.Position = new Vector3(0f, 23f, -21f);
        overview.Transform.LookAt(new Vector3(0f, -4f, 2f));
        var camera = overview.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.ClearColor = Color.FromRgb(0x7CC4F5);
        camera.Depth = -10f;
    }
}
