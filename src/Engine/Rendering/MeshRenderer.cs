namespace HexKnockout.Engine.Rendering;

/// <summary>Draws <see cref="Mesh"/> with this renderer's own <see cref="Material"/> at its object's transform.</summary>
public class MeshRenderer : Behaviour
{
    private static readonly ActiveSet<MeshRenderer> Running = new();
    private Material material = new();

    /// <summary>Every renderer that is enabled on an active object, in the order they were enabled.</summary>
    public static IReadOnlyList<MeshRenderer> ActiveRenderers => Running.Items;

    public Mesh? Mesh { get; set; }

    /// <summary>
    /// This renderer's own material. Assigning copies the given one, so a shared skin or tile material
    /// can be handed to many renderers and each is recoloured on its own.
    /// </summary>
    public Material Material
    {
        get => material;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            material = value.Clone();
        }
    }

    protected override void OnEnable() => Running.Add(this);

    protected override void OnDisable() => Running.Remove(this);
}
