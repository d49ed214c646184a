using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using HexKnockout.Framework.Net;
using Prometheus;

namespace HexKnockout.Framework.Server;

/// <summary>
/// The master's counters that no module table holds: requests per opcode with the time to their
/// answer, bytes through the WebSocket server, and the main loop's frame time. The host and the
/// socket report into it from the main thread (the byte counts also from the socket's threads);
/// the status server reads it on its own threads, which the instruments allow.
/// </summary>
public static class MasterMetrics
{
    /// <summary>The label of messages whose opcode has no handler, so a client cannot add series at will.</summary>
    public const string UnhandledOpCode = "unhandled";

    // From a tenth of a millisecond (an answer made in the handler) to ten seconds (an answer
    // that waited on a game server or a spawner).
    private static readonly double[] _requestBuckets =
        [0.0001, 0.00025, 0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10];

    // A frame of the headless loop at 60 frames a second has 16.7 ms.
    private static readonly double[] _frameBuckets =
        [0.0001, 0.00025, 0.0005, 0.001, 0.0025, 0.005, 0.01, 0.0167, 0.025, 0.05, 0.1, 0.25];

    private static readonly Counter _requests;
    private static readonly Histogram _requestDuration;
    private static readonly Counter _receivedBytes;
    private static readonly Counter _sentBytes;
    private static readonly Histogram _frameDuration;
    private static readonly ConcurrentDictionary<short, OpCodeInstruments> _byOpCode = new();
    private static readonly Lazy<OpCodeInstruments> _unhandled = new(() => Instruments(UnhandledOpCode));

    // Requests that wait for their answer; weak, so one never answered goes with its message.
    private static readonly ConditionalWeakTable<IIncommingMessage, PendingRequest> _pending = new();

    static MasterMetrics()
    {
        Registry = Metrics.NewCustomRegistry();
        var factory = Metrics.WithCustomRegistry(Registry);
        _requests = factory.CreateCounter("orv_master_requests_total",
            "Messages the master received, by opcode.", new CounterConfiguration { LabelNames = ["opcode"] });
        _requestDuration = factory.CreateHistogram("orv_master_request_duration_seconds",
            "Time from a message reaching the master to its answer (to its handler's return for a message that wants none), by opcode.",
            new HistogramConfiguration { LabelNames = ["opcode"], Buckets = _requestBuckets });
        _receivedBytes = factory.CreateCounter("orv_master_received_bytes_total",
            "Bytes of messages the master's WebSocket server received.");
        _sentBytes = factory.CreateCounter("orv_master_sent_bytes_total",
            "Bytes of messages the master's WebSocket server sent.");
        _frameDuration = factory.CreateHistogram("orv_master_frame_duration_seconds",
            "Time the master's main loop spent on one frame's updates, routines and late updates.",
            new HistogramConfiguration { Buckets = _frameBuckets });
    }

    /// <summary>The registry the status server exports: these counters and its gauges.</summary>
    public static CollectorRegistry Registry { get; }

    public static double ReceivedBytes => _receivedBytes.Value;

    public static double SentBytes => _sentBytes.Value;

    public static long Frames => _frameDuration.Count;

    public static double FrameSeconds => _frameDuration.Sum;

    /// <summary>Counts a message that reached the host and starts its clock; <paramref name="handled"/> when its opcode has a handler.</summary>
    public static long RequestReceived(IIncommingMessage message, bool handled)
    {
        ArgumentNullException.ThrowIfNull(message);
        var instruments = handled ? InstrumentsOf(message.OpCode) : _unhandled.Value;
        instruments.Count.Inc();
        var started = Stopwatch.GetTimestamp();
        if (message.IsExpectingResponse)
            _pending.AddOrUpdate(message, new PendingRequest(instruments, started));
        return started;
    }

    /// <summary>Ends the clock of a message that wants no answer, once its handler returned.</summary>
    public static void RequestHandled(IIncommingMessage message, long started)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.IsExpectingResponse)
            return;
        InstrumentsOf(message.OpCode).Duration.Observe(Stopwatch.GetElapsedTime(started).TotalSeconds);
    }

    /// <summary>Ends the clock of a request at its first answer; answers to messages the host did not count are ignored.</summary>
    public static void Answered(IIncommingMessage message)
    {
        if (!_pending.TryGetValue(message, out var pending) || !_pending.Remove(message))
            return;
        pending.Instruments.Duration.Observe(Stopwatch.GetElapsedTime(pending.Started).TotalSeconds);
    }

    public static void Received(int bytes) => _receivedBytes.Inc(bytes);

    public static void Sent(int bytes) => _sentBytes.Inc(bytes);

    public static void FrameTook(double seconds) => _frameDuration.Observe(seconds);

    /// <summary>Requests so far, by opcode label: count, and answered count with their summed seconds.</summary>
    public static List<OpCodeTraffic> RequestsByOpCode() =>
        _byOpCode.Values.Concat(_unhandled.IsValueCreated ? [_unhandled.Value] : [])
            .OrderBy(instruments => instruments.Label, StringComparer.Ordinal)
            .Select(instruments => new OpCodeTraffic(instruments.Label, (long)instruments.Count.Value, instruments.Duration.Count, instruments.Duration.Sum))
            .ToList();

    private static OpCodeInstruments InstrumentsOf(short opCode) =>
        _byOpCode.GetOrAdd(opCode, code => Instruments(OpCodeNames.Of(code)));

    private static OpCodeInstruments Instruments(string label) =>
        new(label, _requests.WithLabels(label), _requestDuration.WithLabels(label));

    private sealed record OpCodeInstruments(string Label, Counter.Child Count, Histogram.Child Duration);

    private sealed record PendingRequest(OpCodeInstruments Instruments, long Started);
}
