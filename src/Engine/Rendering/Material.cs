namespace HexKnockout.Engine.Rendering;

/// <summary>
/// Surface look of a renderer. Renderers copy the material they are given, so changing one renderer's
/// colour (a touched tile turning red) never leaks into another object that started from the same one.
/// </summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(Color color, MaterialPattern pattern = MaterialPattern.Solid, Color? secondaryColor = null)
    {
        Color = color;
        Pattern = pattern;
        SecondaryColor = secondaryColor ?? Color.White;
    }

    /// <summary>Shown in logs and skin lists.</summary>
    public string Name { get; set; } = "Material";

    /// <summary>Main colour; an alpha below 1 draws the surface see-through.</summary>
    public Color Color { get; set; } = Color.White;

    public MaterialPattern Pattern { get; set; } = MaterialPattern.Solid;

    /// <summary>The pattern's second colour (stripes, dots, the far end of a gradient).</summary>
    public Color SecondaryColor { get; set; } = Color.White;

    /// <summary>0 is matte, 1 a strong highlight.</summary>
    public float Glossiness { get; set; } = 0.2f;

    /// <summary>A copy that shares nothing with this material.</summary>
    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => $"{Name} ({Pattern} {Color} / {SecondaryColor})";
}
