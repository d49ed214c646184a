/*
 * Pins how long a handler added with Subscribe lives compared with one added with SubscribeManual.
 * Subscribe ties the handler to the scene active at that moment and drops it when that scene
 * unloads; a manual handler outlives scene changes. Two scenes are registered with the static
 * SceneManager, Load switches between them, and the handlers write their names to a shared list
 * that shows who was called.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Tests.Server;

public sealed class SceneBoundSubscriptionTests : IDisposable
{
    private readonly EventsChannel _channel = new("test", false);
    private readonly List<string> _calls = new();
    /// <summary>
    /// Holds what building the second scene does. A test may replace it before loading scene 2.
    /// </summary>
    private Action _buildSecondScene = () => { };

    public SceneBoundSubscriptionTests()
    {
        EngineLoop.Reset();
        SceneManager.Register(1, "First", () => { });
        // The lambda reads the field at each load. Passing the field itself would fix the empty
        // action it holds at this moment.
        SceneManager.Register(2, "Second", () => _buildSecondScene());
    }

    public void Dispose()
    {
        _channel.Destroy();
        EngineLoop.Reset();
    }

    private EventsChannel.EventHandler Recorder(string name) => (_, _) => _calls.Add(name);

    /// <summary>
    /// Requests the scene and then steps the engine once, so the change has taken place before the
    /// test goes on.
    /// </summary>
    private static void Load(int scene)
    {
        SceneManager.LoadScene(scene);
        EngineLoop.Step(0.02f);
    }

    [Fact]
    public void SubscribeLastsUntilTheActiveSceneUnloads()
    {
        Load(1);
        _channel.Subscribe("e", Recorder("scene"));
        _channel.SubscribeManual("e", Recorder("manual"));
        _channel.Fire("e");

        Load(2);
        _channel.Fire("e");

        // The first Fire reaches both handlers; the second, after scene 1 has unloaded, reaches
        // the manual one alone.
        Assert.Equal(["scene", "manual", "manual"], _calls);
    }

    [Fact]
    public void HandlerSubscribedWhileTheNextSceneIsBuiltSurvivesThatLoad()
    {
        // Runs during the change from scene 1 to scene 2. The handler must belong to the scene
        // being built, or the unloading of scene 1 would take it away.
        _buildSecondScene = () => _channel.Subscribe("e", Recorder("built"));
        Load(1);
        Load(2);
        _channel.Fire("e");

        Load(1);

        Assert.Equal(["built"], _calls);
        // Loading scene 1 again unloads scene 2 and its handler, so Fire finds nobody and returns
        // false.
        Assert.False(_channel.Fire("e"));
    }

    [Fact]
    public void SubscribeBeforeAnySceneStaysLikeAManualOne()
    {
        // With no active scene there is nothing to tie the handler to, so the later scene changes
        // leave it in place.
        _channel.Subscribe("e", Recorder("early"));

        Load(1);
        Load(2);

        Assert.True(_channel.Fire("e"));
        Assert.Equal(["early"], _calls);
    }

    [Fact]
    public void EngineResetDropsSceneBoundHandlers()
    {
        Load(1);
        _channel.Subscribe("e", Recorder("scene"));

        EngineLoop.Reset();

        Assert.False(_channel.Fire("e"));
    }

    [Fact]
    public void DestroyedChannelIgnoresLaterUnloads()
    {
        Load(1);
        _channel.Subscribe("e", Recorder("scene"));
        // The channel still accepts handlers after Destroy. The unload of scene 1 that follows
        // must not disturb the one added next.
        _channel.Destroy();
        _channel.SubscribeManual("e", Recorder("manual"));

        Load(2);

        Assert.True(_channel.Fire("e"));
        Assert.Equal(["manual"], _calls);
    }
}
