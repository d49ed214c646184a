using System.Security.Cryptography;
using HexKnockout.Engine;
using HexKnockout.Framework.Server;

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

        // Frames are stepped by hand, faster than a worker makes a key pair or a checkpoint: both run at once here.
        Orv.Security.KeyPairMaker = (bits, done) => done(RSA.Create(bits));
        Orv.Concurrency.WorkRunner = work => work();
    }

    protected TestLogSink Log { get; }

    public virtual void Dispose()
    {
        EngineLoop.Reset();
        Orv.Security.KeyPairMaker = OrvSecurity.MakeKeyPairOnWorker;
        Orv.Concurrency.WorkRunner = OrvConcurrency.RunOnThreadPool;
        GC.SuppressFinalize(this);
    }
}
