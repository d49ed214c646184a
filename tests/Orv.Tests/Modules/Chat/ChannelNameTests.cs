/*
 * Puts channel names through the three requests in Asking and expects the same verdict from each,
 * then checks that the rules bind only new channels. Alice, created in the constructor after the
 * forbidden words are set, sends every request through Ask, which reduces the different replies to
 * a success flag and an error.
 */
namespace HexKnockout.Framework.Tests.Modules.Chat;

public sealed class ChannelNameTests : ChatModuleTest
{
    private readonly ChatUser _alice;

    public ChannelNameTests()
    {
        // Words are matched anywhere in a name and in any case: "Staff" stops staffroom, while
        // Adm1n does not contain "admin" and passes.
        Module.ForbiddenWordsInChNames = ["admin", "", "Staff"];
        _alice = NewUser("Alice");
    }

    public enum Asking
    {
        Join,
        SetDefault,
        ListUsers,
    }

    public static TheoryData<string, bool> ChannelNames => new()
    {
        { "A", false },
        { "Ab", true },
        { new string('c', 25), true },
        { new string('c', 26), false },
        { "", false },
        { "admins", false },
        { "TheAdminRoom", false },
        { "staffroom", false },
        { "Adm1n", true },
    };

    [Theory]
    [MemberData(nameof(ChannelNames))]
    public void ANewChannelNeedsTwoToTwentyFiveCharactersAndNoForbiddenWordInAnyCase(string name, bool allowed)
    {
        // Join comes first, so for an allowed name the later requests meet an existing channel and
        // the count stays at one.
        foreach (var request in Enum.GetValues<Asking>())
        {
            var (ok, error) = Ask(request, name);

            Assert.True(ok == allowed, $"{request} '{name}': {error}");
            if (!allowed)
                Assert.Equal("This channel is forbidden", error);
        }

        Assert.Equal(allowed ? 1 : 0, Module.Channels.Count);
    }

    [Fact]
    public void AChannelThatAlreadyExistsIsFoundWhateverTheRulesSayNow()
    {
        var system = Module.GetOrCreateChannel("AdminNews", ignoreForbidden: true);

        Module.MinChannelNameLength = 20;

        Assert.NotNull(system);
        Assert.Equal((true, null), Ask(Asking.Join, "adminnews"));
        Assert.Same(system, Module.GetOrCreateChannel("ADMINNEWS"));
        // ignoreForbidden lifts only the word rule: AdminOther has 10 characters, below the new
        // minimum of 20, and is still refused.
        Assert.Null(Module.GetOrCreateChannel("AdminOther", ignoreForbidden: true));
    }

    private (bool Ok, string? Error) Ask(Asking request, string name)
    {
        var chat = _alice.Chat;
        return request switch
        {
            Asking.Join => Succeeds(callback => chat.JoinChannel(name, callback)),
            Asking.SetDefault => Succeeds(callback => chat.SetDefaultChannel(name, callback)),
            _ => Listed(name),
        };
    }

    private (bool Ok, string? Error) Listed(string name)
    {
        var (_, error) = Names(done => _alice.Chat.GetUsersInChannel(name, (users, e) => done(users, e)));
        return (error == null, error);
    }
}
