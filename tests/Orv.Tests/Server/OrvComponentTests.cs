/*
 * Exercises two components that act on game objects: one destroys its own object depending on the
 * launch options, the other activates a list of objects. Both rely on process-wide state, namely
 * Orv.Args, the log registry and the engine loop. The fixture therefore saves or isolates that
 * state before each test and puts it back in Dispose.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Tests.Server;

public sealed class OrvComponentTests : IDisposable
{
    // Making the facade initialises logging; the isolation keeps that out of the shared registry.
    private readonly IDisposable _registry = LogManager.IsolateForTests();
    /// <summary>
    /// Field initialisers run in the order they are written, so this first use of Orv happens after
    /// the registry above is isolated. Keep the two fields in this order.
    /// </summary>
    private readonly OrvArgs _processArgs = Orv.Args;

    public OrvComponentTests() => EngineLoop.Reset();

    public void Dispose()
    {
        Orv.Args = _processArgs;
        EngineLoop.Reset();
        _registry.Dispose();
    }

    [Theory]
    [InlineData(new[] { "-orvDestroyUi" }, true)]
    [InlineData(new[] { "-orvStartMaster" }, false)]
    [InlineData(new[] { "-orvdestroyui" }, false)]
    public void UiDestroyerRemovesItsObjectOnlyWhenAsked(string[] options, bool destroyed)
    {
        // The arguments must be in place before the component is added, since it acts on them as
        // it is added.
        Orv.Args = new OrvArgs(["HexKnockout", .. options]);
        var ui = new GameObject("Canvas");
        var child = new GameObject("Button");
        child.Transform.SetParent(ui.Transform);

        ui.AddComponent<OrvUiDestroyer>();

        // No engine step has run, so the destruction must already show when AddComponent returns.
        // The child is checked too because it has to go with its parent.
        Assert.Equal((destroyed, destroyed), (ui.IsDestroyed, child.IsDestroyed));
    }

    [Fact]
    public void AutoEnablerActivatesItsListSkippingMissingEntries()
    {
        var panel = new GameObject("Panel");
        var hud = new GameObject("Hud");
        var gone = new GameObject("Gone");
        foreach (var target in new[] { panel, hud, gone })
            target.SetActive(false);
        // Destroyed after being deactivated, so its ActiveSelf stays false unless the component
        // touches it.
        GameObject.Destroy(gone);

        var enabler = new GameObject("Enabler").AddComponent<VyAutoEnabler>();
        // The null and the destroyed entry stand before hud, so hud turning active proves that the
        // loop carries on past both. The list is filled after AddComponent, which means the work
        // has to happen in the step below.
        enabler.Objects.AddRange([panel, null, gone, hud]);
        EngineLoop.Step(0.02f);

        Assert.Equal((true, true, false), (panel.ActiveSelf, hud.ActiveSelf, gone.ActiveSelf));
    }
}
