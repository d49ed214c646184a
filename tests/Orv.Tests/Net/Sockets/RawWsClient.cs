using System.Net.WebSockets;

namespace HexKnockout.Framework.Tests.Net.Sockets;

/// <summary>A bare WebSocket client that sends what the framework's own client never would.</summary>
internal sealed class RawWsClient : IDisposable
{
    private readonly ClientWebSocket _socket = new();

    public WebSocketState State => _socket.State;

    public WebSocketCloseStatus? CloseStatus => _socket.CloseStatus;

    public Task ConnectAsync(int port) => _socket.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/w"), CancellationToken.None);

    public Task SendBinaryAsync(byte[] data) =>
        _socket.SendAsync(data, WebSocketMessageType.Binary, true, CancellationToken.None);

    public Task SendTextAsync(string text) =>
        _socket.SendAsync(System.Text.Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>Reads until a whole message or the close arrives; the result tells which.</summary>
    public async Task<(WebSocketMessageType Type, byte[] Data)> ReceiveAsync()
    {
        var buffer = new byte[64 * 1024];
        var length = 0;
        while (true)
        {
            var result = await _socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
            length += result.Count;
            if (result.MessageType == WebSocketMessageType.Close)
                return (result.MessageType, []);
            if (result.EndOfMessage)
                return (result.MessageType, buffer[..length]);
        }
    }

    /// <summary>Answers the server's close frame, as a well-behaved client does.</summary>
    public Task AnswerCloseAsync() => _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);

    /// <summary>Cuts the connection without a close handshake.</summary>
    public void Abort() => _socket.Abort();

    public void Dispose()
    {
        _socket.Abort();
        _socket.Dispose();
    }
}
