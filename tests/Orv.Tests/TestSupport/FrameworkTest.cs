using HexKnockout.Engine;

namespace HexKnockout.Framework.Tests.TestSupport;

/// <summary>
/// Gives each test a fresh engine (and with it a fresh timer at tick 0) and an empty log record.
/// Make peers in the derived constructor, not in field initialisers: those run before this reset,
/// and a peer made then would listen to the timer the reset destroys.
/// </summary>
public abstract class FrameworkTest : IDisposable
{
    protected FrameworkTest()
    {
        EngineLoop.Reset();
        Log = TestLogSink.Install();
    }

    protected TestLogSink Log { get; }

    public virtual void Dispose()
    {
        EngineLoop.Reset();
        GC.SuppressFinalize(this);
    }
}
