/*
 * Steps frames against an IdleShutdown whose client count comes from the _clients field, and
 * checks when the application is told to quit. Null stands for a master that is not running, zero
 * for a running one without clients.
 */
using HexKnockout.Engine;
using HexKnockout.Game.Online;
using HexKnockout.Game.Tests.Support;

namespace HexKnockout.Game.Tests.Online;

public sealed class IdleShutdownTests : GameTest
{
    private const float IdleSeconds = 2f;
    /// <summary>
    /// The cast drops any fraction, so the tests stay a few frames clear of the exact limit on both
    /// sides.
    /// </summary>
    private const int IdleFrames = (int)(IdleSeconds / Frame);

    private int? _clients;

    [Fact]
    public void TheServerQuitsOnceNoClientHasBeenThereForTheSetTime()
    {
        var shutdown = Build();
        _clients = 0;
        Step(IdleFrames - 2);
        Assert.False(Application.IsQuitting);

        Step(3);

        Assert.True(Application.IsQuitting);
        Assert.True(shutdown.Idle >= IdleSeconds);
    }

    [Fact]
    public void AClientCountsTheWaitFromTheStartAgain()
    {
        var shutdown = Build();
        _clients = 0;
        Step(IdleFrames - 5);
        _clients = 1;
        Step();
        // One frame with a client is enough to clear the time gathered so far.
        Assert.Equal(0f, shutdown.Idle);

        _clients = 0;
        Step(IdleFrames - 5);
        Assert.False(Application.IsQuitting);
    }

    [Fact]
    public void NothingCountsWhileTheMasterIsNotRunning()
    {
        var shutdown = Build();
        _clients = null;
        Step(IdleFrames * 2);

        Assert.False(Application.IsQuitting);
        Assert.Equal(0f, shutdown.Idle);
    }

    private IdleShutdown Build()
    {
        var holder = new GameObject("IdleShutdown");
        // Kept inactive until idleSeconds and Clients are set, so the component does not wake with
        // its defaults.
        holder.SetActive(false);
        var shutdown = holder.AddComponent<IdleShutdown>();
        shutdown.idleSeconds = IdleSeconds;
        shutdown.Clients = () => _clients;
        holder.SetActive(true);
        return shutdown;
    }
}
