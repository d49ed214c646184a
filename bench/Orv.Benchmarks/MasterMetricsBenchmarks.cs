using BenchmarkDotNet.Attributes;
using HexKnockout.Engine;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Benchmarks;

/// <summary>What the master's request metering adds to every message it handles: counting and timing to the answer.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class MasterMetricsBenchmarks
{
    private IncommingMessage _request = null!;
    private IncommingMessage _notification = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        var peer = InMemoryPeer.CreatePair().Server;
        _request = new IncommingMessage(OrvOpCodes.LogIn, [], peer) { AckResponseId = 7 };
        _notification = new IncommingMessage(OrvOpCodes.ProcessStarted, [], peer);
    }

    /// <summary>A request counted, held until its answer, then timed.</summary>
    [Benchmark]
    public void Request()
    {
        MasterMetrics.RequestReceived(_request, handled: true);
        MasterMetrics.Answered(_request);
    }

    /// <summary>A message that wants no answer, timed to its handler's return.</summary>
    [Benchmark]
    public void Notification()
    {
        var started = MasterMetrics.RequestReceived(_notification, handled: true);
        MasterMetrics.RequestHandled(_notification, started);
    }
}
