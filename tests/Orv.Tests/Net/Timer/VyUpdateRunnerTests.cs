/*
 * Checks how VyUpdateRunner adds, removes and pumps IUpdatable objects. Changes made between
 * frames apply by the next frame, while a removal made during a pass applies after it. The tests
 * step the engine and read Counter.Updates, which rises by one per pump, so a double registration
 * or a late removal shows in the number.
 */
using HexKnockout.Engine;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Tests.Net.Timer;

public sealed class VyUpdateRunnerTests : TimerTest
{
    private readonly VyUpdateRunner _runner;
    private readonly Counter _counter = new();

    /// <summary>
    /// The TimerTest constructor has already reset the engine, so this instance is new for each
    /// test.
    /// </summary>
    public VyUpdateRunnerTests() => _runner = VyUpdateRunner.Instance;

    [Fact]
    public void AddingTwiceBeforeTheNextFrameRegistersOnce()
    {
        _runner.Add(_counter);
        _runner.Add(_counter);

        EngineLoop.Step(0.01f, 3);

        Assert.Equal(3, _counter.Updates);
    }

    [Fact]
    public void AddingOneAlreadyPumpedDoesNotPumpItTwice()
    {
        _runner.Add(_counter);
        EngineLoop.Step(0.01f);

        // One update from the first frame plus two from the next two gives 3. A duplicate entry
        // would give 5.
        _runner.Add(_counter);
        EngineLoop.Step(0.01f, 2);

        Assert.Equal(3, _counter.Updates);
    }

    [Fact]
    public void RemoveTakesEffectAfterTheCurrentPass()
    {
        _runner.Add(_counter);
        EngineLoop.Step(0.01f);
        var remover = new Remover(_runner, _counter);
        _runner.Add(remover);
        // The counter joined first, so in this frame it reaches 2 before the remover takes it out.
        // The three frames after that must add nothing.
        EngineLoop.Step(0.01f);

        EngineLoop.Step(0.01f, 3);

        Assert.Equal(2, _counter.Updates);
    }

    [Fact]
    public void RemovingOneWaitingToJoinKeepsItOut()
    {
        _runner.Add(_counter);
        // The counter has not been pumped yet, so Remove must also cancel a pending Add.
        _runner.Remove(_counter);

        EngineLoop.Step(0.01f, 3);

        Assert.Equal(0, _counter.Updates);
    }

    [Fact]
    public void AddedRemovedAndAddedAgainBeforeTheNextFrameIsPumped()
    {
        _runner.Add(_counter);
        _runner.Remove(_counter);
        // The last call decides: the earlier Remove must not cancel this Add.
        _runner.Add(_counter);

        EngineLoop.Step(0.01f, 3);

        Assert.Equal(3, _counter.Updates);
    }

    [Fact]
    public void RemovedThenAddedAgainStaysPumpedOncePerFrame()
    {
        _runner.Add(_counter);
        EngineLoop.Step(0.01f);

        _runner.Remove(_counter);
        _runner.Add(_counter);
        // One frame before and three after give 4. A lost re-add would leave 1, and a duplicate
        // would give 7.
        EngineLoop.Step(0.01f, 3);

        Assert.Equal(4, _counter.Updates);
    }

    [Fact]
    public void AFailingUpdatableIsLoggedAndTheOthersAreStillPumped()
    {
        var errors = ExpectErrors();
        // Added ahead of the counter, so its exception comes first in each pass. Two frames give
        // two errors and two updates.
        _runner.Add(new Failing());
        _runner.Add(_counter);

        EngineLoop.Step(0.01f, 2);

        Assert.Equal(2, _counter.Updates);
        Assert.Equal(2, errors.Count);
    }

    [Fact]
    public void RunnerLivesOnItsOwnObjectAcrossSceneChanges()
    {
        SceneManager.Register(0, "Other", () => { });
        _runner.Add(_counter);

        // The counter is still waiting to join when the scene changes, and must be pumped in both
        // frames after it.
        SceneManager.LoadScene(0);
        EngineLoop.Step(0.01f, 2);

        Assert.Same(_runner, VyUpdateRunner.Instance);
        Assert.Equal("Update Runner", _runner.GameObject.Name);
        Assert.Equal(2, _counter.Updates);
    }

    private sealed class Counter : IUpdatable
    {
        public int Updates { get; private set; }

        public void Update() => Updates++;
    }

    /// <summary>Removes its target during the pump, after the target was already updated in that pass.</summary>
    private sealed class Remover(VyUpdateRunner runner, IUpdatable target) : IUpdatable
    {
        public void Update() => runner.Remove(target);
    }

    private sealed class Failing : IUpdatable
    {
        public void Update() => throw new InvalidOperationException("update broke");
    }
}
