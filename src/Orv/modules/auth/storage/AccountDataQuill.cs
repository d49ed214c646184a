namespace HexKnockout.Framework.Modules.Auth.Storage;

/// <summary>The account record as the document database stores it (the name is the document's identity).</summary>
public class AccountDataQuill : IAccountData
{
    public string Username { get; set; } = string.Empty;

    public string Password { get; set; } = string.Empty;

    public string Email { get; set; } = string.Empty;

    public string Token { get; set; } = string.Empty;

    public bool IsAdmin { get; set; }

    public bool IsGuest { get; set; }

    public bool IsEmailConfirmed { get; set; }

    public Dictionary<string, string> Properties { get; set; } = [];

    public event Action<IAccountData>? OnChange;

    public void MarkAsDirty() => OnChange?.Invoke(this);
}
