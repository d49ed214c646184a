/*
 * Checks that a private message finds its receiver by name, in any letter case, and is refused
 * when nobody online has that name. The receiver may have got the name from a guest log-in as well
 * as by picking it.
 */
using HexKnockout.Framework.Modules.Chat;

namespace HexKnockout.Framework.Tests.Modules.Chat;

public sealed class PrivateMessageTests : ChatModuleTest
{
    [Fact]
    public void AWhisperReachesALoggedInUserByItsNameInAnyCaseAndOnlyThatUser()
    {
        var (guest, guestName) = NewGuest();
        var alice = NewUser("Alice");
        var bob = NewUser("Bob");

        var sent = Succeeds(callback => alice.Chat.SendPrivateMessage(guestName.ToUpperInvariant(), "psst", callback));
        Frames(2);

        Assert.Equal((true, null), sent);
        var packet = Assert.Single(guest.Received);
        Assert.Equal((ChatMessageType.PrivateMessage, "Alice", "psst"), (packet.Type, packet.Sender, packet.Message));
        Assert.Empty(alice.Received);
        Assert.Empty(bob.Received);
    }

    [Fact]
    public void AWhisperToSomeoneNotOnlineIsRefusedWithTheNameAsTyped()
    {
        var alice = NewUser("Alice");
        var bob = NewUser("Bob");
        bob.Socket.Disconnect();
        // The master needs these frames to notice the disconnect; until then Bob could still count
        // as online.
        Frames(3);

        Assert.Equal((false, "User 'NoBody' is not online"), Succeeds(callback => alice.Chat.SendPrivateMessage("NoBody", "hi", callback)));
        Assert.Equal((false, "User 'Bob' is not online"), Succeeds(callback => alice.Chat.SendPrivateMessage("Bob", "hi", callback)));
    }
}
