namespace HexKnockout.Framework.Modules.Auth;

/// <summary>One account, stored or (for guests) held only in memory.</summary>
public interface IAccountData
{
    string Username { get; set; }

    /// <summary>The salted password hash; never the password itself.</summary>
    string Password { get; set; }

    /// <summary>Lower-case e-mail address.</summary>
    string Email { get; set; }

    /// <summary>Log-in token; empty unless one was set.</summary>
    string Token { get; set; }

    bool IsAdmin { get; set; }

    bool IsGuest { get; set; }

    bool IsEmailConfirmed { get; set; }

    Dictionary<string, string> Properties { get; set; }

    event Action<IAccountData>? OnChange;

    /// <summary>Raises <see cref="OnChange"/> with this account.</summary>
    void MarkAsDirty();
}
