using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using HexKnockout.Framework;
using HexKnockout.Framework.Server;

namespace HexKnockout.Benchmarks;

/// <summary>
/// The cipher key of one new secret: 1,000 rounds of HMAC-SHA1 over the deployment's salt, by
/// the runtime's derivation and by this system's own. Each operation derives a batch of keys on
/// one thread or spread over several, as the master's key exchange lanes and a load generator
/// do; the runtime's derivation shares locks inside the cipher library across threads.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class KeyDerivationBenchmarks
{
    private const int Batch = 32;
    private readonly byte[] _salt = Encoding.ASCII.GetBytes("HexKnockoutV20");
    private readonly byte[][] _secrets = new byte[Batch][];

    [Params(1, 4)]
    public int Threads { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Batch; i++)
            _secrets[i] = Encoding.UTF8.GetBytes(Orv.Helper.CreateRandomString(8));
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public void RuntimeDerivation() => Run(secret => Rfc2898DeriveBytes.Pbkdf2(secret, _salt, OrvSecurity.PBKDF2_ITERATIONS, HashAlgorithmName.SHA1, 32));

    [Benchmark(OperationsPerInvoke = Batch)]
    public void OwnDerivation() => Run(secret => Pbkdf2Sha1.Derive(secret, _salt, OrvSecurity.PBKDF2_ITERATIONS, 32));

    private void Run(Action<byte[]> derive) =>
        Parallel.For(0, Batch, new ParallelOptions { MaxDegreeOfParallelism = Threads }, i => derive(_secrets[i]));
}
