namespace HexKnockout.Framework.Modules.Auth;

/// <summary>The rules a new user name must follow.</summary>
public sealed class AuthModuleConfig
{
    /// <summary>Whole names that may not be registered, compared with the lower-cased requested name.</summary>
    public List<string> ForbiddenUsernames { get; set; } = [];

    /// <summary>Words that may not occur anywhere in the lower-cased requested name.</summary>
    public List<string> ForbiddenWordsInUsernames { get; set; } = [];

    public int UsernameMaxChars { get; set; } = 12;

    public int UsernameMinChars { get; set; } = 3;
}
