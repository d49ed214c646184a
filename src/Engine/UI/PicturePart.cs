using HexKnockout.Engine.Rendering;

namespace HexKnockout.Engine.UI;

/// <summary>
/// One flat shape of a <see cref="Picture"/>. <paramref name="Area"/> is in fractions of the picture's
/// rectangle (0,0 top-left, 1,1 bottom-right), <paramref name="CornerRadius"/> a fraction of the picture's
/// smaller side, <paramref name="Rotation"/> degrees clockwise about the part's own centre.
/// </summary>
public readonly record struct PicturePart(ImageShape Shape, UiRect Area, Color Color, float CornerRadius = 0f, float Rotation = 0f);
