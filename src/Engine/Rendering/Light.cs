namespace HexKnockout.Engine.Rendering;

/// <summary>A directional light, like the sun: it shines along its object's Forward everywhere in the scene.</summary>
public sealed class Light : Behaviour
{
    private static readonly ActiveSet<Light> Running = new();

    /// <summary>Every light that is enabled on an active object.</summary>
    public static IReadOnlyList<Light> ActiveLights => Running.Items;

    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Color"/>; 1 is full strength.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The way the light travels (world space).</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => Running.Add(this);

    protected override void OnDisable() => Running.Remove(this);
}
