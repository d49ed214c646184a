/*
 * Checks picked chat names against stored accounts and logged-in users, which needs the auth
 * module and its storage beside the chat module. The constructor adds the chat module before
 * starting the host, then stores Alice's account without logging her in.
 */
using HexKnockout.Framework.Modules.Chat;
using HexKnockout.Framework.Tests.Modules.Auth;

namespace HexKnockout.Framework.Tests.Modules.Chat;

/// <summary>Picked chat names against the accounts' names, with account storage beneath the host.</summary>
public sealed class PickedNameTests : AuthModuleTest
{
    public PickedNameTests()
    {
        Child<ChatModule>(Host, "Chat");
        Start();
        StoreAccount("Alice", "alice@example.com");
    }

    [Theory]
    [InlineData("Alice")]
    [InlineData("ALICE")]
    [InlineData("Guest-0")]
    public void ANameOfAnAccountOrOfALoggedInUserCannotBePicked(string wanted)
    {
        // This guest log-in is what takes the name "Guest-0".
        var (_, guestAuth) = NewClient();
        LogInAsGuest(guestAuth);
        var picker = new ChatUser(Connect());

        var answer = Succeeds(callback => picker.Chat.PickUsername(wanted, callback));

        Assert.Equal((false, "There's already a user who has the same username"), answer);
    }

    [Fact]
    public void AFreeNameIsPickedAndAnEmptyNameFromAChatUserGetsItsCurrentName()
    {
        var picker = new ChatUser(Connect());

        var free = Succeeds(callback => picker.Chat.PickUsername("Carol", callback));
        // Having a chat name is checked before emptiness, so Carol is told her name and not that
        // the new one is empty.
        var empty = Succeeds(callback => picker.Chat.PickUsername("", callback));

        Assert.Equal((true, null), free);
        Assert.Equal((false, "You're already identified as: Carol"), empty);
    }
}
