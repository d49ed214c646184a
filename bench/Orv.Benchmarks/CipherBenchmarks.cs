using BenchmarkDotNet.Attributes;
using HexKnockout.Framework;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Benchmarks;

/// <summary>
/// The secure channel's cipher on one connection, whose secret stays the same for its life: an
/// encrypted log-in form decrypted and encrypted again, and the same on a connection's first
/// message, when its secret is new.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CipherBenchmarks
{
    private readonly OrvSecurity _security = new(new ClientSocketWs());
    private readonly byte[] _form = new Dictionary<string, string> { ["guest"] = string.Empty }.ToBytes();
    private string _secret = null!;
    private byte[] _blob = null!;

    [GlobalSetup]
    public void Setup()
    {
        _secret = Orv.Helper.CreateRandomString(8);
        _blob = _security.EncryptAES(_form, _secret);
    }

    [Benchmark]
    public byte[] DecryptOnAConnection() => _security.DecryptAES(_blob, _secret);

    [Benchmark]
    public byte[] EncryptOnAConnection() => _security.EncryptAES(_form, _secret);

    [Benchmark]
    public byte[] DecryptWithANewSecret() => _security.DecryptAES(_blob, new string(_secret.AsSpan()));
}
