using System.Security.Cryptography;
using System.Text;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

public partial class ServerBehaviour
{
    // One exchange is about a quarter of a millisecond of a core, so a few lanes take far more
    // than the sockets bring in (2, 4 and 8 lanes gave the same log-ins per second).
    private readonly SerialWork _keyExchanges = new(KeyExchangeLanes);

    /// <summary>Answers the peer's GUID, 16 bytes in the standard binary layout.</summary>
    protected virtual void HandleGetPeerGuidRequest(IIncommingMessage message)
    {
        var security = SecurityOf(message.Peer);
        message.Respond(security.UniqueGuid.ToByteArray(), ResponseStatus.Success);
    }

    /// <summary>
    /// Raises (or lowers) the peer's level to what its key grants; the last matching entry wins.
    /// An empty key only reports the current level.
    /// </summary>
    protected virtual void HandlePermissionLevelRequest(IIncommingMessage message)
    {
        var key = message.AsString();
        var security = SecurityOf(message.Peer);
        var level = security.PermissionLevel;
        var matched = false;
        foreach (var entry in Permissions)
        {
            if (!string.Equals(entry.Key, key, StringComparison.Ordinal))
                continue;
            level = entry.PermissionLevel;
            matched = true;
        }

        security.PermissionLevel = level;
        security.IsIdentified |= matched;
        if (!matched && key.Length > 0)
        {
            message.Respond("Invalid permission key", ResponseStatus.Unauthorized);

            // Keys are guessed at tens of thousands a second otherwise; the answer goes out before the close.
            if (++security.WrongPermissionKeys >= MaxWrongPermissionKeys)
            {
                Logger.Warn($"Closing the connection of peer {message.Peer.Id}: {security.WrongPermissionKeys} wrong permission keys");
                message.Peer.Disconnect(WrongPermissionKeysReason);
            }

            return;
        }

        message.Respond(level, ResponseStatus.Success);
    }

    /// <summary>
    /// The server's half of the key exchange: a new 8-character secret, encrypted to the client's
    /// RSA public key. A peer that asks again gets the same cipher text, so both sides keep one secret.
    /// Reading the key, the encryption and the derivation of the secret's cipher key run on a worker; the answers
    /// go out on the main thread in the order the exchanges finish.
    /// </summary>
    protected virtual void HandleAesKeyRequest(IIncommingMessage message)
    {
        var security = SecurityOf(message.Peer);
        if (security.AesKeyEncrypted != null)
        {
            message.Respond(security.AesKeyEncrypted, ResponseStatus.Success);
            return;
        }

        if (security.AesKeyRequests != null)
        {
            // An exchange is on its way: this request gets its answer too.
            security.AesKeyRequests.Add(message);
            return;
        }

        // The key's text is read on the worker too: a key that cannot be read is answered Error
        // and nothing is stored, so the client may try again.
        var keyText = message.AsString();
        var (minBits, maxBits, peerId) = (MinRsaKeyBits, MaxRsaKeyBits, message.Peer.Id);
        var key = Orv.Helper.CreateRandomString(8);
        security.AesKeyRequests = [message];
        _keyExchanges.Post(() =>
        {
            var encrypted = EncryptSecret(peerId, keyText, minBits, maxBits, key);
            Orv.Concurrency.RunInMainThread(() => FinishAesKeyExchange(security, key, encrypted));
        });
    }

    /// <summary>The secret encrypted to the peer's key, its cipher key made for the log-in that follows; null when that fails.</summary>
    private byte[]? EncryptSecret(int peerId, string keyText, int minBits, int maxBits, string key)
    {
        try
        {
            var publicKey = RsaPublicKeyXml.Read(keyText, minBits, maxBits);
            var encrypted = RsaPkcs1Encryption.Encrypt(publicKey, Encoding.Unicode.GetBytes(key));
            Orv.Security.PrepareAesKey(key);
            return encrypted;
        }
        catch (Exception ex) when (ex is CryptographicException or FormatException)
        {
            Logger.Error($"The key exchange of peer {peerId} failed: {ex.Message}");
            return null;
        }
    }

    private void FinishAesKeyExchange(PeerSecurityExtension security, string key, byte[]? encrypted)
    {
        var waiting = security.AesKeyRequests ?? [];
        security.AesKeyRequests = null;
        if (encrypted != null)
        {
            security.AesKey = key;
            security.AesKeyEncrypted = encrypted;
        }

        // A failed exchange stores nothing, so the client may try again.
        foreach (var request in waiting)
        {
            if (encrypted != null)
                request.Respond(encrypted, ResponseStatus.Success);
            else
                request.Respond(InternalServerErrorMessage, ResponseStatus.Error);
        }
    }

    private static PeerSecurityExtension SecurityOf(IPeer peer) =>
        peer.GetExtension<PeerSecurityExtension>()
        ?? throw new InvalidOperationException($"Peer {peer.Id} has no security state; it did not connect through this host");
}
