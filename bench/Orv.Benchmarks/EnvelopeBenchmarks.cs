/*
 * Setup prepares one message and its serialised bytes for each payload size. Build serialises that
 * same message again and Parse reads those same bytes, so neither measurement includes creating
 * the payload or the peers.
 */
using BenchmarkDotNet.Attributes;
using HexKnockout.Engine;
using HexKnockout.Framework.Net;

namespace HexKnockout.Benchmarks;

/// <summary>Building and parsing one request envelope; the only allocations should be the arrays and the message.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class EnvelopeBenchmarks
{
    private IMessage _message = null!;
    private byte[] _envelope = null!;
    private InMemoryPeer _peer = null!;

    [Params(64, 4096)]
    public int PayloadSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        _peer = InMemoryPeer.CreatePair().Client;
        var payload = new byte[PayloadSize];
        // The fixed seed gives the same payload on each run, which keeps results comparable.
        new Random(1).NextBytes(payload);
        _message = MessageHelper.Create(OrvOpCodes.LogIn, payload);
        _message.AckRequestId = 5;
        _envelope = _message.ToBytes();
    }

    [Benchmark]
    public byte[] Build() => _message.ToBytes();

    [Benchmark]
    public IIncommingMessage? Parse() => MessageHelper.FromBytes(_envelope, 0, _peer);
}
