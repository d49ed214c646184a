/*
 * Covers the rules for picking a chat name and how names are kept. Requests go out as raw
 * messages, because the tests tell the statuses Failed and Default apart and the client callback
 * does not show them.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Tests.Modules.Chat;

public sealed class UsernameTests : ChatModuleTest
{
    /// <summary>
    /// Rows hold the picking switch, the wanted name and the expected status and text. "ALICE"
    /// clashes with the "Alice" picked at the start of the test.
    /// </summary>
    public static TheoryData<bool, string, ResponseStatus, string> Picks => new()
    {
        { true, "Dave", ResponseStatus.Success, "" },
        { true, "Big Dave", ResponseStatus.Failed, "Username cannot contain whitespaces" },
        { true, "", ResponseStatus.Failed, "Username cannot be empty" },
        { true, "ALICE", ResponseStatus.Failed, "There's already a user who has the same username" },
        { false, "Dave", ResponseStatus.Failed, "Username picking is disabled" },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void APickedNameMustBeOnOneWordAndFree(bool picking, string name, ResponseStatus status, string text)
    {
        NewUser("Alice");
        Module.AllowUsernamePicking = picking;
        var socket = Connect();

        var answer = Send(socket, OrvOpCodes.PickUsername, name.ToBytes());

        Assert.Equal((status, text), answer);
        // Users are keyed by lower-case name, and a refused pick must leave no entry behind.
        Assert.Equal(status == ResponseStatus.Success ? ["alice", "dave"] : ["alice"], Module.ChatUsers.Keys.Order());
    }

    [Fact]
    public void AConnectionThatAlreadyHasAChatNameIsToldItWithStatusDefault()
    {
        var alice = NewUser("Alice");
        var (guest, guestName) = NewGuest();

        Assert.Equal((ResponseStatus.Default, "You're already identified as: Alice"), Send(alice.Socket, OrvOpCodes.PickUsername, "Other".ToBytes()));
        Assert.Equal((ResponseStatus.Default, "You're already identified as: " + guestName), Send(guest.Socket, OrvOpCodes.PickUsername, "Other".ToBytes()));
        Assert.False(Module.ChatUsers.ContainsKey("other"));
    }

    [Fact]
    public void AChatNameKeepsTheLetterCaseItWasPickedIn()
    {
        var alice = Joined(NewUser("aLiCe"), "Lobby");

        // Lower case serves for the lookup alone; listings show the name as picked.
        Assert.Equal(["aLiCe"], UsersIn(alice, "lobby"));
        Assert.Equal("aLiCe", ChatUserOf("alice").Username);
    }
}
