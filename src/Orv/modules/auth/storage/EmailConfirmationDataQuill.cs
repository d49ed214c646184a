namespace HexKnockout.Framework.Modules.Auth.Storage;

/// <summary>A document of "emailConf"; the database assigns its identity.</summary>
public class EmailConfirmationDataQuill
{
    public int Id { get; set; }

    public string Email { get; set; } = string.Empty;

    public string? Code { get; set; }
}
