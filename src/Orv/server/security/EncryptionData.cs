using System.Security.Cryptography;

namespace HexKnockout.Framework.Server;

/// <summary>A client connection's side of the key exchange: its RSA key pair and, once agreed, the secret.</summary>
public sealed class EncryptionData : IDisposable
{
    public EncryptionData(int rsaKeySize)
    {
        ClientsCsp = RSA.Create(rsaKeySize);
        ClientsPublicKey = ClientsCsp.ExportParameters(false);
    }

    /// <summary>The shared secret; null until the exchange has succeeded. Never logged.</summary>
    public string? ClientAesKey { get; set; }

    /// <summary>The connection's key pair, made with the entry and kept for its life.</summary>
    public RSA ClientsCsp { get; }

    public RSAParameters ClientsPublicKey { get; }

    public void Dispose() => ClientsCsp.Dispose();
}
