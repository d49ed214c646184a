using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Physics;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;
using HexKnockout.Game.SinglePlayer;

namespace HexKnockout.Game.Scenes;

public static partial class SinglePlayerScene
{
    /// <summary>How far ahead of a hard bot its direction markers lie.</summary>
    public const float MARKER_DISTANCE = 3f;

    /// <summary>Which of the nine bots (by start tile, round the ring) are hard, and their seeds.</summary>
    public static readonly int[] HardBotSeeds = [0, 1, 0, 2, 0, 3, 0, 4, 0];

    private static readonly string[] BotNames = ["Bubbles", "Zippy", "Noodle", "Pickle", "Waffles", "Biscuit", "Sprout", "Jellybean", "Pogo"];

    private static SP_Player BuildPlayer(Vector3 start, SP_GameController controller, Material[] skins)
    {
        var (character, player) = CharacterBuilder.Build<SP_Player>("Player", "Player", start);
        player.charGO = character.Look;
        player.playerSKM = character.Model?.Body;
        player.charSkins = skins;
        player.sP_GameController = controller;
        AddNameTag(character.Look, "Player", new Color(1f, 0.93f, 0.45f));
        return player;
    }

    private static SP_Bot[] BuildBots(HexField field, SP_GameController controller, Material[] skins)
    {
        var bots = new SP_Bot[HardBotSeeds.Length];
        for (var i = 0; i < bots.Length; i++)
        {
            var start = field.StartPositions[i + 1];
            var (character, bot) = CharacterBuilder.Build<SP_Bot>("Bot " + BotNames[i], "Bot", start);
            bot.charGO = character.Look;
            bot.botSKM = character.Model?.Body;
            bot.charSkinMaterials = skins;
            bot.sP_GameController = controller;
            AddNameTag(character.Look, BotNames[i], Color.White);
            if (HardBotSeeds[i] > 0)
                MakeHard(bot, HardBotSeeds[i], -start);
            else
                bot.target = field.FirstTargets[i + 1].Transform;
            bots[i] = bot;
        }

        return bots;
    }

    /// <summary>The tag hangs from the character's look, so it goes when the character is hidden (a fall, a win).</summary>
    private static void AddNameTag(GameObject look, string text, Color color)
    {
        var label = CharacterBuilder.AddNameTag(look, text, color);
        label.GameObject.AddComponent<SP_CanvasLookAtCamera>().name = label.GameObject;
    }

    /// <summary>
    /// A hard bot walks towards one of four markers that ride along with it, chosen by its
    /// detectors: a ground volume under its feet and a volume reaching out in each direction.
    /// </summary>
    internal static void MakeHard(SP_Bot bot, int seed, Vector3 towardsCentre)
    {
        bot._hardBot = true;
        var root = bot.GameObject;
        var front = Marker(root, "Front", new Vector3(0f, 0f, MARKER_DISTANCE));
        var back = Marker(root, "Back", new Vector3(0f, 0f, -MARKER_DISTANCE));
        var right = Marker(root, "Right", new Vector3(MARKER_DISTANCE, 0f, 0f));
        var left = Marker(root, "Left", new Vector3(-MARKER_DISTANCE, 0f, 0f));

        var ground = Volume(root, "SP_Detector", new Vector3(0f, -0.15f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        var detector = ground.AddComponent<SP_Detector>();
        detector.sP_Bot = bot;
        detector.front = front;
        detector.back = back;
        detector.right = right;
        detector.left = left;
        detector.botSeed = seed;

        const float Reach = 2.2f;
        const float Width = 0.8f;
        AddUlti(root, detector, detectorTypeEnum.front, new Vector3(0f, -0.25f, 0.4f + (Reach / 2f)), new Vector3(Width, 0.3f, Reach));
        AddUlti(root, detector, detectorTypeEnum.back, new Vector3(0f, -0.25f, -0.4f - (Reach / 2f)), new Vector3(Width, 0.3f, Reach));
        AddUlti(root, detector, detectorTypeEnum.right, new Vector3(0.4f + (Reach / 2f), -0.25f, 0f), new Vector3(Reach, 0.3f, Width));
        AddUlti(root, detector, detectorTypeEnum.left, new Vector3(-0.4f - (Reach / 2f), -0.25f, 0f), new Vector3(Reach, 0.3f, Width));

        // Start by heading for the middle of the field along the nearest of the four directions.
        var (marker, angle) = MathF.Abs(towardsCentre.X) > MathF.Abs(towardsCentre.Z)
            ? towardsCentre.X > 0f ? (right, currentAngleEnum.right) : (left, currentAngleEnum.left)
            : towardsCentre.Z > 0f ? (front, currentAngleEnum.front) : (back, currentAngleEnum.back);
        bot.target = marker;
        bot.cacheTarget = marker;
        detector.currentAngle = angle;
    }

    private static Transform Marker(GameObject root, string name, Vector3 offset)
    {
        var marker = new GameObject(name);
        marker.Transform.SetParent(root.Transform, false);
        marker.Transform.LocalPosition = offset;
        return marker.Transform;
    }

    private static GameObject Volume(GameObject root, string name, Vector3 offset, Vector3 size)
    {
        var volume = new GameObject(name);
        volume.Transform.SetParent(root.Transform, false);
        volume.Transform.LocalPosition = offset;
        var box = volume.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return volume;
    }

    private static void AddUlti(GameObject root, SP_Detector detector, detectorTypeEnum type, Vector3 offset, Vector3 size)
    {
        var ulti = Volume(root, "SP_UltiDetector " + type, offset, size).AddComponent<SP_UltiDetector>();
        ulti.sP_Detector = detector;
        ulti.detectorType = type;
    }

    /// <summary>The display the controller switches on after a win, and the model in it that wears the player's skin.</summary>
    private static (GameObject Display, CharacterModel Model) BuildWinnerDisplay(Transform camera, SP_UIController ui)
    {
        // The winner stands in front of the camera, facing it, cheering.
        var display = new GameObject("WinnerPlayer") { Tag = "WinnerPlayer" };
        display.Transform.SetParent(camera, false);
        display.Transform.LocalPosition = new Vector3(0f, -0.75f, 2.4f);
        display.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var animator = display.AddComponent<Animator>();
        animator.SetBool("Yeah", true);
        animator.SetBool("Running", false);
        var model = CharacterModel.Create(display.Transform);

        ui.winnerPlayerName = WinnerTexts.Build(display.Transform);
        display.SetActive(false);
        return (display, model);
    }
}
