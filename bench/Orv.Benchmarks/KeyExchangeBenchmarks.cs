using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using HexKnockout.Framework.Server;

namespace HexKnockout.Benchmarks;

/// <summary>
/// The master's half of a key exchange: a client's 2048-bit public key read from its text, and
/// a new secret encrypted to it, by the runtime's RSA (key import and encryption) and by the
/// system library's key object this system uses. Batches on one thread or over several, since
/// the runtime's key import takes process-wide locks.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class KeyExchangeBenchmarks
{
    private const int Batch = 32;
    private readonly byte[] _secret = Encoding.Unicode.GetBytes("1a2b3c4d");
    private readonly RSAParameters[] _keys = new RSAParameters[Batch];
    private string _keyText = null!;

    [Params(1, 4)]
    public int Threads { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Batch; i++)
        {
            using var pair = RSA.Create(2048);
            _keys[i] = pair.ExportParameters(false);
        }

        _keyText = RsaPublicKeyXml.Write(_keys[0]);
    }

    [Benchmark]
    public RSAParameters ReadPublicKeyText() => RsaPublicKeyXml.Read(_keyText);

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public void RuntimeEncryption() => Run(key =>
    {
        using var rsa = RSA.Create();
        rsa.ImportParameters(key);
        rsa.Encrypt(_secret, RSAEncryptionPadding.Pkcs1);
    });

    [Benchmark(OperationsPerInvoke = Batch)]
    public void OwnEncryption() => Run(key => RsaPkcs1Encryption.Encrypt(key, _secret));

    private void Run(Action<RSAParameters> encrypt) =>
        Parallel.For(0, Batch, new ParallelOptions { MaxDegreeOfParallelism = Threads }, i => encrypt(_keys[i]));
}
