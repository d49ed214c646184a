namespace HexKnockout.Engine;

/// <summary>A registered scene by its number and name; <see cref="None"/> before any load.</summary>
public readonly record struct Scene(int Index, string Name)
{
    public static Scene None { get; } = new(-1, string.Empty);

    public bool IsValid => Index >= 0;
}
