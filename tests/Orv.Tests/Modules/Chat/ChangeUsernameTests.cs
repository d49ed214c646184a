/*
 * Renames a connected user with and without keeping its channels, and checks that private
 * messages, the default channel and the clean-up at disconnect follow the new name.
 */
namespace HexKnockout.Framework.Tests.Modules.Chat;

public sealed class ChangeUsernameTests : ChatModuleTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARenamedUserCanBeWhisperedToUnderTheNewNameAndKeepsItsChannelsWhenAsked(bool joinSameChannels)
    {
        var alice = NewUser("Alice");
        var bob = Joined(NewUser("Bob"), "Lobby", "Trade");
        // Trade was joined second, so a default that merely fell to the first channel would show.
        Succeeds(callback => bob.Chat.SetDefaultChannel("Trade", callback));

        Module.ChangeUsername(ChatUserOf("Bob").Peer, "Robert", joinSameChannels);
        Frames(2);

        Assert.Equal(["alice", "robert"], Module.ChatUsers.Keys.Order());
        Assert.Equal(joinSameChannels ? ["Lobby", "Trade"] : [], MyChannels(bob).Order());
        Assert.Equal(joinSameChannels ? "Trade" : null, ChatUserOf("Robert").DefaultChannel?.Name);
        Assert.Equal((true, null), Succeeds(callback => alice.Chat.SendPrivateMessage("robert", "hi", callback)));
        Frames(2);
        Assert.Equal(["Alice@robert: hi"], bob.Heard);

        // A clean-up still tied to "bob" would leave "robert" behind here.
        bob.Socket.Disconnect();
        Frames(3);
        Assert.Equal(["alice"], Module.ChatUsers.Keys);
    }
}
