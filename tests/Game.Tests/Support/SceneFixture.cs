using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Game.Frontend;
using HexKnockout.Game.Scenes;
using HexKnockout.Game.SinglePlayer;
using EngineInput = HexKnockout.Engine.Input.Input;

namespace HexKnockout.Game.Tests.Support;

/// <summary>The single-player scene built headless, with handles on what the tests look at.</summary>
internal sealed class SceneFixture
{
    /// <summary>Frames from the scene's start until "Go!" has passed and the characters are free.</summary>
    public const int CountdownFrames = 205;

    private SceneFixture(SP_GameController controller)
    {
        Controller = controller;
    }

    public SP_GameController Controller { get; }

    public SP_UIController Ui => Controller.sP_UIController!;

    public SP_Player Player => Controller.sP_Player!;

    public AdManager Ads => AdManager.adManager!;

    public SP_PauseMenu PauseMenu => GameObject.Find("HUD")!.GetComponent<SP_PauseMenu>()!;

    public static SceneFixture Build(int seed = 7)
    {
        SinglePlayerScene.Build(seed);
        EngineLoop.Step(0.02f);
        return new SceneFixture(GameObject.FindWithTag("ScriptHolder")!.GetComponent<SP_GameController>()!);
    }

    /// <summary>Plays the scripted player for <paramref name="frames"/> frames.</summary>
    public static void Play(ScriptedInput script, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            script.Apply(EngineInput.State);
            EngineLoop.Step(0.02f);
        }
    }

    /// <summary>Drops the player into the dead zone.</summary>
    public void Fall()
    {
        Player.Transform.Position = new Vector3(0f, DeadZoneBuilder.DEAD_ZONE_HEIGHT + 0.2f, 0f);
        EngineLoop.Step(0.02f, 3);
    }
}
