namespace HexKnockout.Framework.Ui;

/// <summary>What the log-in form is filled with again, after a registration or a password change.</summary>
public sealed record LoginFormData(string? Username, string Password);
