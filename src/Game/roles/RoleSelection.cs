namespace HexKnockout.Game;

/// <summary>The role the launch options pick, or the first line of why they cannot be used.</summary>
public readonly record struct RoleSelection(Role Role, string? Error)
{
    public bool IsValid => Error is null;
}
