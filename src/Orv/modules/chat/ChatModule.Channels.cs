namespace HexKnockout.Framework.Modules.Chat;

public partial class ChatModule
{
    public virtual ChatChannel? GetOrCreateChannel(string channelName) => GetOrCreateChannel(channelName, false);

    /// <summary>Whether a new channel may have this name: its length, and (unless <paramref name="ignoreForbidden"/>) no forbidden word.</summary>
    protected bool IsChannelNameAllowed(string channelName, bool ignoreForbidden)
    {
        ArgumentNullException.ThrowIfNull(channelName);
        if (channelName.Length < MinChannelNameLength || channelName.Length > MaxChannelNameLength)
            return false;

        // Compared in lower case on both sides, so that "Admin" cannot slip past a forbidden "admin".
        var key = channelName.ToLowerInvariant();
        return ignoreForbidden || !ForbiddenWordsInChNames.Any(word =>
            !string.IsNullOrEmpty(word) && key.Contains(word.ToLowerInvariant(), StringComparison.Ordinal));
    }

    /// <summary>Drops a channel its last member left; a join makes it again.</summary>
    protected void ForgetIfEmpty(ChatChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        var key = channel.Name.ToLowerInvariant();
        if (channel.UserCount == 0 && Channels.TryGetValue(key, out var listed) && listed == channel)
            Channels.Remove(key);
    }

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

        if (!IsChannelNameAllowed(channelName, ignoreForbidden))
            return null;

        var channel = new ChatChannel(channelName);
        Channels[key] = channel;
        return channel;
    }
}
