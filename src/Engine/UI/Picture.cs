namespace HexKnockout.Engine.UI;

/// <summary>
/// A small picture made of flat shapes, drawn back to front and scaled to its image's rectangle: icons
/// such as a padlock or a coin that the game draws itself instead of loading image files.
/// </summary>
public sealed class Picture
{
    public Picture(IReadOnlyList<PicturePart> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        Parts = parts;
    }

    public IReadOnlyList<PicturePart> Parts { get; }
}
