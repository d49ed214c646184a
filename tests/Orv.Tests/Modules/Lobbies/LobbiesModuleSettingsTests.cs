/*
 * Checks that the lobbies module takes its chat length limit and its sample lobby kinds from the
 * configuration. The settings are static and shared between tests, so the previous configuration
 * is kept and put back afterwards.
 */
using HexKnockout.Framework.Modules.Lobbies;
using HexKnockout.Framework.Server;
using HexKnockout.Framework.Tests.TestSupport;
using Microsoft.Extensions.Configuration;

namespace HexKnockout.Framework.Tests.Modules.Lobbies;

public sealed class LobbiesModuleSettingsTests : FrameworkTest
{
    private readonly IConfiguration _previous = OrvSettings.Configuration;

    public override void Dispose()
    {
        OrvSettings.Configuration = _previous;
        base.Dispose();
    }

    [Theory]
    [InlineData(null, new string[0])]
    [InlineData("true", new[] { "1 vs 1", "Deathmatch", "2 vs 2 vs 4", "3 vs 3 auto" })]
    public void TheSampleLobbyKindsAreRegisteredOnlyWhenTheSettingsAskForThem(string? setting, string[] factories)
    {
        var values = new Dictionary<string, string?> { ["LobbiesModule:MaxChatMessageLength"] = "80" };
        if (setting != null)
            values["LobbiesModule:RegisterDemoFactories"] = setting;
        // Must be in place before the network is built, because the module reads it while being
        // set up.
        OrvSettings.Configuration = new ConfigurationBuilder().AddInMemoryCollection(values).Build();

        // With false, the helper leaves the flag alone and the setting decides.
        using var net = new LobbiesNetwork(demoFactories: false);

        Assert.Equal(factories, net.Lobbies.Factories.Keys);
        Assert.Equal(80, net.Lobbies.MaxChatMessageLength);
    }
}
