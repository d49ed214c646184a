/*
 * Checks how ServerBehaviour registers, orders and initialises modules, and how StartServer
 * collects them from the scene. Modules made by the Module helper record their initialisation in
 * the shared _order list, so a test adds them in an awkward order and compares the sequence.
 * InitializeModules returns whether everything could be initialised and may be called again after
 * later additions. Tests of collection set the host's lookup options first and call StartServer
 * last.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Tests.Server.Host;

public sealed class ModuleRegistryTests : HostTest
{
    private readonly List<string> _order = [];
    private readonly ServerBehaviour _host;

    public ModuleRegistryTests() => _host = MakeHost<ServerBehaviour>();

    private T Module<T>()
        where T : RecordingModule, new()
    {
        // Each module gets an object of its own outside the host's hierarchy, so a host that looks
        // beneath itself does not find it and the test has to add it.
        var module = new GameObject(typeof(T).Name).AddComponent<T>();
        module.Order = _order;
        return module;
    }

    [Fact]
    public void RequiredFirstThenOptionalThatCannotBeMetStopsBlockingLast()
    {
        var c = Module<ModuleC>();
        // Added in the order C, B, A, but initialised as A, B, C: dependencies outrank the order
        // of registration.
        _host.AddModule(c);
        _host.AddModule(Module<ModuleB>());
        _host.AddModule(Module<ModuleA>());

        Assert.True(_host.InitializeModules());

        Assert.Equal(["ModuleA", "ModuleB", "ModuleC"], _order);
        Assert.Same(_host, c.Server);
        Assert.Empty(_host.GetUninitializedModules());
    }

    [Fact]
    public void APresentOptionalDependencyIsInitialisedFirst()
    {
        // Registered before the module it prefers, it waits for ModuleA and then goes ahead of
        // ModuleB, which was added after it.
        _host.AddModule(Module<PrefersAModule>());
        _host.AddModule(Module<ModuleB>());
        _host.AddModule(Module<ModuleA>());

        Assert.True(_host.InitializeModules());

        Assert.Equal(["ModuleA", "PrefersAModule", "ModuleB"], _order);
    }

    [Fact]
    public void AnInterfaceDependencyIsMetByAModuleImplementingIt()
    {
        _host.AddModule(Module<NeedsGreeterModule>());
        _host.AddModule(Module<GreeterModule>());

        Assert.True(_host.InitializeModules());

        Assert.Equal(["GreeterModule", "NeedsGreeterModule"], _order);
    }

    [Fact]
    public void AModuleWhoseDependencyNobodyProvidesStaysUninitialised()
    {
        var stuck = Module<NeedsMissingModule>();
        _host.AddModule(stuck);
        _host.AddModule(Module<ModuleA>());

        // False reports that a module is left over, yet ModuleA is still initialised. The stuck
        // module gets no Server, so it can be told apart from one that is running.
        Assert.False(_host.InitializeModules());

        Assert.Equal(["ModuleA"], _order);
        Assert.Equal([stuck], _host.GetUninitializedModules());
        Assert.Null(stuck.Server);
    }

    [Fact]
    public void ModulesAreInitialisedOnceAndLateArrivalsJoin()
    {
        _host.AddModule(Module<ModuleA>());
        _host.InitializeModules();

        _host.AddModuleAndInitialize(Module<ModuleB>());
        // A repeated call skips modules that are already initialised, so _order has one entry for
        // each.
        _host.InitializeModules();

        Assert.Equal(["ModuleA", "ModuleB"], _order);
    }

    [Fact]
    public void ASecondModuleOfATypeIsRefusedAndTheFirstStays()
    {
        var first = Module<ModuleA>();
        _host.AddModule(first);

        var error = Assert.Throws<InvalidOperationException>(() => _host.AddModule(Module<ModuleA>()));

        Assert.Equal("A module already exists in the server: ModuleA", error.Message);
        Assert.Same(first, _host.GetModule<ModuleA>());
    }

    [Fact]
    public void GetModulePrefersTheExactTypeThenTheFirstThatIsOne()
    {
        var derived = Module<DerivedModuleA>();
        _host.AddModule(derived);
        _host.AddModule(Module<GreeterModule>());

        // No module of exactly type ModuleA is registered yet, so the derived one answers for it.
        Assert.Same(derived, _host.GetModule<ModuleA>());
        Assert.IsType<GreeterModule>(_host.GetModule<IGreeterModule>());
        Assert.Null(_host.GetModule<ModuleD>());

        var exact = Module<ModuleA>();
        // Accepted beside the derived module, because the duplicate check goes by exact type. From
        // here on the exact match wins, although it was added later.
        _host.AddModule(exact);
        Assert.Same(exact, _host.GetModule<ModuleA>());
    }

    [Fact]
    public void StartCollectsTheModulesBeneathTheHostAfterThoseRegisteredExplicitly()
    {
        // Three places are covered: b sits on the host itself, a on a child object, and elsewhere
        // outside the hierarchy, where the default search does not reach.
        var b = _host.GameObject.AddComponent<ModuleB>();
        var child = new GameObject("Modules");
        child.Transform.SetParent(_host.Transform);
        var a = child.AddComponent<ModuleA>();
        var elsewhere = Module<GreeterModule>();
        b.Order = a.Order = _order;
        var explicitC = Module<ModuleC>();
        _host.AddModule(explicitC);
        // Start comes across b again on the host's object; it must neither be refused as a
        // duplicate nor be listed twice.
        _host.AddModule(b);

        _host.StartServer(Port);

        // The list follows registration, explicit modules first, and not initialisation: the same
        // three modules, registered in the same order, are initialised as A, B, C in the first
        // test.
        Assert.Equal([explicitC, b, a], _host.GetInitializedModules());
        Assert.False(_host.ContainsModule(elsewhere));
    }

    [Fact]
    public void StartCanCollectTheModulesOfTheWholeScene()
    {
        var elsewhere = Module<ModuleA>();
        var inactive = Module<GreeterModule>();
        // Even a search of the whole scene passes over modules on inactive objects, so this one
        // must be missing from the result.
        inactive.GameObject.SetActive(false);
        _host.LookInChildrenOnly = false;

        _host.StartServer(Port);

        Assert.Equal([elsewhere], _host.GetInitializedModules());
    }

    [Fact]
    public void StartWithoutLookingRegistersNothingItself()
    {
        // Sits where the default search would find it, so the empty list shows that the search was
        // skipped. The host still starts and raises Started once.
        _host.GameObject.AddComponent<ModuleA>();
        _host.LookForModules = false;
        var started = 0;
        _host.Started += () => started++;

        _host.StartServer(Port);

        Assert.Empty(_host.GetInitializedModules());
        Assert.Equal((1, true), (started, _host.IsRunning));
    }

    [Fact]
    public void OnlyTheFirstModuleOfAOncePerProcessTypeSurvives()
    {
        var first = Module<OncePerProcessModule>();
        // The duplicate is destroyed together with its object by the time the helper returns.
        var second = Module<OncePerProcessModule>();

        Assert.Equal((false, true), (first.WasDestroyedAsDuplicate, second.WasDestroyedAsDuplicate));
        Assert.True(second.GameObject.IsDestroyed);

        // Destroying the survivor frees the place, so the next module of that type is kept.
        GameObject.Destroy(first.GameObject);
        var third = Module<OncePerProcessModule>();
        Assert.False(third.WasDestroyedAsDuplicate);
    }
}
