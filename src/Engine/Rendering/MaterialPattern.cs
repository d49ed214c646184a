namespace HexKnockout.Engine.Rendering;

/// <summary>How a material mixes its main and secondary colour over the surface's texture coordinates.</summary>
public enum MaterialPattern
{
    Solid = 0,
    Stripes = 1,
    Dots = 2,
    Checker = 3,
    Gradient = 4,
    Spots = 5,
}
