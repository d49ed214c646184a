/*
 * Checks that a channel removes members by user object and not by name, so that a second Alice
 * cannot push out the first.
 */
using HexKnockout.Framework.Modules.Chat;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Modules.Chat;

public sealed class ChatChannelMembershipTests : FrameworkTest
{
    [Fact]
    public void RemovingAUserTakesOutThatUserOnlyNotAMemberOfTheSameName()
    {
        var channel = new ChatChannel("Lobby");
        var member = new ChatUserExtension(new RecordingPeer(), "Alice");
        var namesake = new ChatUserExtension(new RecordingPeer(), "Alice");
        channel.AddUser(member);

        channel.RemoveUser(namesake);

        Assert.Same(member, Assert.Single(channel.Users));
        // The member's own channel list must stay in step with the channel's.
        Assert.Contains(channel, member.CurrentChannels);
    }
}
