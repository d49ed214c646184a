using MimeKit;

namespace HexKnockout.Framework.Modules.Auth;

/// <summary>Whether a text is one bare mail address exactly as the mailer will read it.</summary>
public static class MailAddress
{
    /// <summary>
    /// True when <paramref name="address"/> parses as a single mailbox whose address is the whole
    /// text: no display name, no angle brackets, no space, nothing the parser would drop.
    /// </summary>
    public static bool IsBare(string? address) =>
        !string.IsNullOrEmpty(address)
        && MailboxAddress.TryParse(ParserOptions.Default, address, out var mailbox)
        && string.IsNullOrEmpty(mailbox.Name)
        && string.Equals(mailbox.Address, address, StringComparison.Ordinal);
}
