namespace HexKnockout.Framework.Modules.Auth;

/// <summary>The password-reset code stored for one e-mail address.</summary>
public interface IPasswordResetData
{
    string Email { get; set; }

    /// <summary>The code; empty once it was used.</summary>
    string? Code { get; set; }
}
