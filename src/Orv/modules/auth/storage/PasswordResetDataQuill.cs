namespace HexKnockout.Framework.Modules.Auth.Storage;

/// <summary>A document of "resets"; the database assigns its identity.</summary>
public class PasswordResetDataQuill : IPasswordResetData
{
    public int Id { get; set; }

    public string Email { get; set; } = string.Empty;

    public string? Code { get; set; }
}
