/*
 * Builds four menu icons as lists of flat shapes, each part giving a shape, a rectangle and a
 * colour, with a corner radius where the shape is rounded. Rectangles are left, top, width and
 * height as fractions of the icon, with y growing downwards. A part covers those listed before it,
 * so list order decides what is hidden. The colour fields must stay above the pictures, because
 * static initialisers run in textual order and a picture built first would get unset colours.
 */
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;

namespace HexKnockout.Game.Frontend;

/// <summary>The small icons of the menus, drawn from flat shapes: the padlock, the coin and the reward chests.</summary>
public static class GamePictures
{
    private static readonly Color Steel = new(0.72f, 0.75f, 0.82f);
    private static readonly Color Gold = new(1f, 0.84f, 0.25f);
    private static readonly Color DeepGold = new(0.86f, 0.58f, 0.1f);
    private static readonly Color Wood = new(0.6f, 0.36f, 0.18f);
    private static readonly Color DarkWood = new(0.42f, 0.24f, 0.12f);
    private static readonly Color Shadow = new(0.12f, 0.1f, 0.14f);

    /// <summary>
    /// The shackle's two legs reach down to 0.52, behind a body that starts at 0.4, so no gap
    /// shows. The gold face sits inside the darker body and leaves a thin rim.
    /// </summary>
    public static Picture Padlock { get; } = new(
    [
        new PicturePart(ImageShape.RoundedRectangle, new UiRect(0.24f, 0.04f, 0.14f, 0.48f), Steel, 0.07f),
        new PicturePart(ImageShape.RoundedRectangle, new UiRect(0.62f, 0.04f, 0.14f, 0.48f), Steel, 0.07f),
        new PicturePart(ImageShape.RoundedRectangle, new UiRect(0.24f, 0.04f, 0.52f, 0.13f), Steel, 0.065f),
        new PicturePart(ImageShape.RoundedRectangle, new UiRect(0.12f, 0.4f, 0.76f, 0.56f), DeepGold, 0.12f),
        new PicturePart(ImageShape.RoundedRectangle, new UiRect(0.16f, 0.43f, 0.68f, 0.5f), Gold, 0.1f),
        new PicturePart(ImageShape.Circle, new UiRect(0.42f, 0.54f, 0.16f, 0.16f), Shadow),
        new PicturePart(ImageShape.RoundedRectangle, new UiRect(0.46f, 0.62f, 0.08f, 0.2f), Shadow, 0.03f),
    ]);

    /// <summary>
    /// The inner disc is inset by 0.13 on each side (0.13 + 0.74 = 0.87), which leaves the darker
    /// rim visible.
    /// </summary>
    public static Picture Coin { get; } = new(
    [
        new PicturePart(ImageShape.Circle, new UiRect(0f, 0f, 1f, 1f), DeepGold),
        new PicturePart(ImageShape.Circle, new UiRect(0.13f, 0.13f, 0.74f, 0.74f), Gold),
        new PicturePart(ImageShape.RoundedRectangle, new UiRect(0.42f, 0.27f, 0.16f, 0.46f), DeepGold, 0.08f),
    ]);

    /// <summary>
    /// The lid ends at 0.48 and overlaps the body from 0.42. The strap and then the clasp come
    /// last, to cross that seam.
    /// </summary>
    public static Picture ClosedChest { get; } = new(
    [
        new PicturePart(ImageShape.RoundedRectangle, new UiRect(0.06f, 0.42f, 0.88f, 0.5f), Wood, 0.08f),
        new PicturePart(ImageShape.RoundedRectangle, new UiRect(0.04f, 0.18f, 0.92f, 0.3f), DarkWood, 0.12f),
        new PicturePart(ImageShape.Rectangle, new UiRect(0.42f, 0.18f, 0.16f, 0.74f), Gold),
        new PicturePart(ImageShape.RoundedRectangle, new UiRect(0.38f, 0.38f, 0.24f, 0.2f), DeepGold, 0.04f),
    ]);

    /// <summary>
    /// The glow and coins come before the body, which hides their parts below 0.42 so they seem to
    /// lie inside. The body has the closed chest's rectangle, so both icons line up.
    /// </summary>
    public static Picture OpenChest { get; } = new(
    [
        new PicturePart(ImageShape.RoundedRectangle, new UiRect(0.08f, 0.02f, 0.84f, 0.28f), DarkWood, 0.1f, -8f),
        new PicturePart(ImageShape.Circle, new UiRect(0.14f, 0.26f, 0.72f, 0.34f), new Color(1f, 0.95f, 0.55f)),
        new PicturePart(ImageShape.Circle, new UiRect(0.22f, 0.32f, 0.22f, 0.22f), Gold),
        new PicturePart(ImageShape.Circle, new UiRect(0.52f, 0.3f, 0.22f, 0.22f), Gold),
        new PicturePart(ImageShape.RoundedRectangle, new UiRect(0.06f, 0.42f, 0.88f, 0.5f), Wood, 0.08f),
        new PicturePart(ImageShape.Rectangle, new UiRect(0.42f, 0.42f, 0.16f, 0.5f), Gold),
    ]);
}
