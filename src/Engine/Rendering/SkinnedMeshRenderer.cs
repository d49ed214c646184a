namespace HexKnockout.Engine.Rendering;

/// <summary>The renderer of a character's body, the one that wears the skin; animated by its rig's transforms.</summary>
public class SkinnedMeshRenderer : MeshRenderer
{
}
