using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;
using HexKnockout.Game.Match;

namespace HexKnockout.Game.Scenes;

public static partial class OnlineGameScene
{
    /// <summary>Where the spectator camera starts: high over the near edge of the field, looking at its middle.</summary>
    private static readonly Vector3 SpectateStart = new(0f, 14f, -16f);

    /// <summary>The camera behind the local player (it looks at the field until the player appears) and the spectator camera.</summary>
    private static (Camera Camera, SpectateCameraController Spectate) BuildCameras(HexField field, bool withGraphics)
    {
        var cameraObject = new GameObject("LocalPlayerCamera") { Tag = "LocalPlayerCamera" };
        var start = field.StartPositions[0];
        cameraObject.Transform.Position = start + new Vector3(0f, 2f, -1.5f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 70f;
        camera.ClearColor = Color.FromRgb(0x7CC4F5);
        cameraObject.AddComponent<SmoothCameraTrace>().distance = SinglePlayerScene.CAMERA_DISTANCE;

        var spectate = new GameObject("SpectateCamera") { Tag = "SpectateCamera" };
        spectate.Transform.Position = SpectateStart;
        spectate.Transform.LookAt(Vector3.Zero);
        var spectateCamera = spectate.AddComponent<Camera>();
        spectateCamera.FieldOfView = 60f;
        spectateCamera.ClearColor = Color.FromRgb(0x7CC4F5);
        spectateCamera.Depth = 5f;
        var spectator = spectate.AddComponent<SpectateCameraController>();
        spectate.SetActive(false);

        if (withGraphics)
            SinglePlayerScene.AddOverviewCamera();
        return (camera, spectator);
    }

    /// <summary>The winner stands in front of the player's camera, facing it, cheering, with the name below the title.</summary>
    private static GameObject BuildWinnerDisplay(Transform camera, UIController ui, bool withGraphics)
    {
        var display = new GameObject("WinnerPlayer") { Tag = "WinnerPlayer" };
        display.Transform.SetParent(camera, false);
        display.Transform.LocalPosition = new Vector3(0f, -0.75f, 2.4f);
        display.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var animator = display.AddComponent<Animator>();
        animator.SetBool("Yeah", true);
        animator.SetBool("Running", false);
        if (withGraphics)
            CharacterModel.Create(display.Transform);

        ui.winnerPlayerNameTxt = WinnerTexts.Build(display.Transform);
        display.SetActive(false);
        return display;
    }
}
