namespace HexKnockout.Framework.Modules.Auth;

/// <summary>What a password change needs: the address, the reset code mailed to it and the new password.</summary>
public sealed class PasswordChangeData
{
    public string Email { get; set; } = string.Empty;

    public string Code { get; set; } = string.Empty;

    public string NewPassword { get; set; } = string.Empty;
}
