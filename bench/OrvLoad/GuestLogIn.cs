using System.Security.Cryptography;
using System.Text;
using HexKnockout.Framework;
using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Net;

namespace HexKnockout.OrvLoad;

/// <summary>
/// One guest log-in on a connected socket, with the messages the game client sends: the key
/// request carrying the connection's public key, then the "guest" form encrypted with the secret
/// the master sent back. The private-key and cipher work runs on the thread pool, so many
/// log-ins in flight do not queue behind one main thread; the messages go out on the main thread.
/// </summary>
public static class GuestLogIn
{
    private const string UnknownError = "Unknown error";

    private static readonly byte[] _guestForm = new Dictionary<string, string> { ["guest"] = string.Empty }.ToBytes();

    public static void Start(IClientSocket socket, KeyPair keys, LoginCallback done)
    {
        ArgumentNullException.ThrowIfNull(socket);
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(done);
        socket.SendMessage(OrvOpCodes.AesKeyRequest, keys.PublicKeyXml, (status, response) =>
        {
            if (status != ResponseStatus.Success || response == null)
            {
                done(null, "key exchange: " + (response?.AsString(UnknownError) ?? status.ToString()));
                return;
            }

            var encryptedSecret = response.AsBytes();
            _ = Task.Run(() => EncryptForm(socket, keys, encryptedSecret, done));
        });
    }

    private static void EncryptForm(IClientSocket socket, KeyPair keys, byte[] encryptedSecret, LoginCallback done)
    {
        byte[] form;
        try
        {
            string secret;
            lock (keys)
                secret = Encoding.Unicode.GetString(keys.Rsa.Decrypt(encryptedSecret, RSAEncryptionPadding.Pkcs1));
            form = Orv.Security.EncryptAES(_guestForm, secret);
        }
        catch (Exception ex)
        {
            // The worker's boundary: whatever failed is counted as a failed log-in on the main thread.
            BTimer.ExecuteOnMainThread(() => done(null, $"key exchange: {ex.GetType().Name}: {ex.Message}"));
            return;
        }

        BTimer.ExecuteOnMainThread(() => socket.SendMessage(OrvOpCodes.LogIn, form, (status, response) =>
        {
            if (status != ResponseStatus.Success || response == null)
                done(null, response?.AsString(UnknownError) ?? status.ToString());
            else
                done(response.Deserialize(new AccountInfoPacket()), null);
        }));
    }
}
