using System.Security.Cryptography;

namespace HexKnockout.Framework.Server;

/// <summary>
/// A client connection's side of the key exchange: its RSA key pair, made away from the main
/// thread and handed over later, and, once agreed, the secret.
/// </summary>
public sealed class EncryptionData : IDisposable
{
    private readonly List<Action> _waitingForKeyPair = [];
    private bool _disposed;

    /// <summary>The shared secret; null until the exchange has succeeded. Never logged.</summary>
    public string? ClientAesKey { get; set; }

    /// <summary>The connection's key pair, kept for the entry's life; null until it has been made.</summary>
    public RSA? ClientsCsp { get; private set; }

    public RSAParameters ClientsPublicKey { get; private set; }

    /// <summary>Runs <paramref name="next"/> once the key pair is there: at once, or when it is handed over.</summary>
    public void WhenKeyPairMade(Action next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (ClientsCsp != null)
            next();
        else
            _waitingForKeyPair.Add(next);
    }

    /// <summary>Takes the made key pair and runs what waited for it; a pair for an entry already gone is disposed.</summary>
    public void HandOver(RSA keyPair)
    {
        ArgumentNullException.ThrowIfNull(keyPair);
        if (_disposed || ClientsCsp != null)
        {
            keyPair.Dispose();
            return;
        }

        ClientsCsp = keyPair;
        ClientsPublicKey = keyPair.ExportParameters(false);
        var waiting = _waitingForKeyPair.ToArray();
        _waitingForKeyPair.Clear();
        foreach (var next in waiting)
            next();
    }

    public void Dispose()
    {
        _disposed = true;
        _waitingForKeyPair.Clear();
        ClientsCsp?.Dispose();
    }
}
