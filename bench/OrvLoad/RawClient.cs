using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using HexKnockout.Framework;
using HexKnockout.Framework.Net;

namespace HexKnockout.OrvLoad;

/// <summary>
/// A hostile client on a bare WebSocket: it sends envelopes as fast as it likes, reads answers
/// only when told to, and can agree a secret so that its log-ins and registrations are real.
/// </summary>
public sealed class RawClient : IDisposable
{
    private readonly ClientWebSocket _socket = new();
    private readonly byte[] _buffer = new byte[64 * 1024];
    private readonly IPeer _parser;
    private int _nextAckId = 1;

    private RawClient(IPeer parser)
    {
        _parser = parser;
    }

    public bool IsOpen => _socket.State == WebSocketState.Open;

    /// <param name="parser">A peer made on the main thread, which only lets the parser build answers.</param>
    public static async Task<RawClient?> TryConnectAsync(int port, IPeer parser, CancellationToken token)
    {
        var client = new RawClient(parser);
        try
        {
            await client._socket.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/w"), token);
            return client;
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            // Refused by a limit, or the run is over.
            client.Dispose();
            return null;
        }
    }

    public Task SendAsync(short opCode, byte[] body, CancellationToken token, bool expectAnswer = false)
    {
        var message = MessageHelper.Create(opCode, body);
        if (expectAnswer)
            message.AckRequestId = _nextAckId++;
        return _socket.SendAsync(message.ToBytes(), WebSocketMessageType.Binary, true, token);
    }

    /// <summary>Sends a request and reads until its answer; null when the connection ended first.</summary>
    public async Task<IIncommingMessage?> RequestAsync(short opCode, byte[] body, CancellationToken token)
    {
        await SendAsync(opCode, body, token, expectAnswer: true);
        while (true)
        {
            var envelope = await ReceiveAsync(token);
            if (envelope == null)
                return null;
            var message = MessageHelper.FromBytes(envelope, 0, _parser);
            if (message?.AckRequestId != null)
                return message;
        }
    }

    /// <summary>Agrees a secret with the master, as the game client does; null when it was refused.</summary>
    public async Task<string?> AgreeSecretAsync(KeyPair keys, CancellationToken token)
    {
        var answer = await RequestAsync(OrvOpCodes.AesKeyRequest, keys.PublicKeyXml.ToBytes(), token);
        if (answer is not { Status: ResponseStatus.Success })
            return null;
        lock (keys)
            return Encoding.Unicode.GetString(keys.Rsa.Decrypt(answer.AsBytes(), RSAEncryptionPadding.Pkcs1));
    }

    public static byte[] Encrypted(Dictionary<string, string> form, string secret) => Orv.Security.EncryptAES(form.ToBytes(), secret);

    public void Abort() => _socket.Abort();

    public void Dispose()
    {
        _socket.Abort();
        _socket.Dispose();
    }

    private async Task<byte[]?> ReceiveAsync(CancellationToken token)
    {
        var length = 0;
        while (true)
        {
            if (length == _buffer.Length)
                return null;
            var result = await _socket.ReceiveAsync(_buffer.AsMemory(length), token);
            if (result.MessageType == WebSocketMessageType.Close)
                return null;
            length += result.Count;
            if (result.EndOfMessage)
                return _buffer[..length];
        }
    }
}
