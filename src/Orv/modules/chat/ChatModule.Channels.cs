namespace HexKnockout.Framework.Modules.Chat;

public partial class ChatModule
{
    public ChatChannel? GetOrCreateChannel(string channelName) => GetOrCreateChannel(channelName, false);

    /// <summary>
    /// The channel of that name in any letter case; a new one is made when the name is allowed.
    /// Null when the name is too short, too long or (unless <paramref name="ignoreForbidden"/>)
    /// holds a forbidden word.
    /// </summary>
    public virtual ChatChannel? GetOrCreateChannel(string channelName, bool ignoreForbidden)
    {
        ArgumentNullException.ThrowIfNull(channelName);
        var key = channelName.ToLowerInvariant();
        if (Channels.TryGetValue(key, out var existing))
            return existing;

        if (channelName.Length < MinChannelNameLength || channelName.Length > MaxChannelNameLength)
            return null;

        // Compared in lower case on both sides, so that "Admin" cannot slip past a forbidden "admin".
        if (!ignoreForbidden && ForbiddenWordsInChNames.Any(word =>
                !string.IsNullOrEmpty(word) && key.Contains(word.ToLowerInvariant(), StringComparison.Ordinal)))
            return null;

        var channel = new ChatChannel(channelName);
        Channels[key] = channel;
        return channel;
    }
}
