using System.Security.Cryptography;
using System.Text;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

public sealed partial class OrvSecurity
{
    /// <summary>
    /// Hands <paramref name="callback"/> the shared secret of <paramref name="connection"/>, agreeing
    /// one with the master first when there is none; null when the exchange failed (the next call
    /// tries again with the same key pair).
    /// </summary>
    public void GetAesKey(AesKeyCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!_encryptionData.TryGetValue(connection, out var entry))
        {
            entry = new EncryptionData();
            _encryptionData.Add(connection, entry);
            connection.Disconnected += OnEncryptableConnectionDisconnected;

            // A 2048-bit pair takes a good part of a second to make, which the main thread never waits for.
            var made = entry;
            KeyPairMaker(RsaKeySize, made.HandOver);
        }

        if (entry.ClientAesKey != null)
        {
            callback(entry.ClientAesKey);
            return;
        }

        entry.WhenKeyPairMade(() => AskForSecret(entry, callback, connection));
    }

    /// <summary>
    /// The default <see cref="KeyPairMaker"/>: makes the pair on the thread pool and hands it to
    /// <paramref name="done"/> through the main-thread queue.
    /// </summary>
    public static void MakeKeyPairOnWorker(int bits, Action<RSA> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Logs.Debug($"Making a {bits}-bit key pair for a secure channel on a worker thread");
        Orv.Concurrency.RunInThread(() =>
        {
            var keyPair = RSA.Create(bits);
            Orv.Concurrency.RunInMainThread(() => done(keyPair));
        });
    }

    private void AskForSecret(EncryptionData entry, AesKeyCallback callback, IClientSocket connection)
    {
        if (entry.ClientAesKey != null)
        {
            callback(entry.ClientAesKey);
            return;
        }

        var publicKey = RsaPublicKeyXml.Write(entry.ClientsPublicKey);
        connection.SendMessage(OrvOpCodes.AesKeyRequest, publicKey, (status, response) =>
        {
            // An answer for a connection that has since been dropped belongs to a key pair that is gone.
            if (!_encryptionData.TryGetValue(connection, out var current) || !ReferenceEquals(current, entry))
            {
                callback(null);
                return;
            }

            if (entry.ClientAesKey != null)
            {
                callback(entry.ClientAesKey);
                return;
            }

            if (status != ResponseStatus.Success || response == null)
            {
                callback(null);
                return;
            }

            try
            {
                var secret = entry.ClientsCsp!.Decrypt(response.AsBytes(), RSAEncryptionPadding.Pkcs1);
                entry.ClientAesKey = Encoding.Unicode.GetString(secret);
            }
            catch (CryptographicException)
            {
                _logger.Error("The master's answer to the key exchange could not be decrypted with this connection's key");
                callback(null);
                return;
            }

            callback(entry.ClientAesKey);
        });
    }

    /// <summary>Forgets the exchange of every connection that is down, so a reconnect starts a new one.</summary>
    private void OnEncryptableConnectionDisconnected()
    {
        foreach (var (connection, entry) in _encryptionData.Where(pair => !pair.Key.IsConnected).ToList())
        {
            _encryptionData.Remove(connection);
            connection.Disconnected -= OnEncryptableConnectionDisconnected;
            entry.Dispose();
        }
    }
}
