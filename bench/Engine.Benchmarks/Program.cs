/*
 * Only the single argument --network-traffic runs the traffic report; other arguments go to
 * BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;
using HexKnockout.Engine.Benchmarks.Networking;

if (args is ["--network-traffic"])
    NetworkTraffic.Run();
else
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
