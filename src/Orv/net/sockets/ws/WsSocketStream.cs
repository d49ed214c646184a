using System.Net.Sockets;

namespace HexKnockout.Framework.Net;

/// <summary>
/// An accepted socket as the stream under the master's end of a WebSocket, in place of
/// NetworkStream. A write goes to the kernel at once on the caller's thread (the main thread,
/// for the master's answers) and only waits when the kernel's buffer is full, so the socket's
/// machinery for waiting sends is made for no connection that never fills its buffer. Only the
/// asynchronous reads and writes a WebSocket and TLS use are served. Owns the socket.
/// </summary>
internal sealed class WsSocketStream : Stream
{
    private readonly Socket _socket;

    public WsSocketStream(Socket socket)
    {
        _socket = socket;

        // Writes tried on the spot must report a full buffer instead of blocking their thread.
        socket.Blocking = false;
    }

    /// <summary>
    /// Whether a read that has to wait resumes its caller on the thread pool rather than on the
    /// thread that saw the socket complete. A TLS handshake does public-key work after its reads,
    /// which must not hold up a thread that serves every other socket's completions as well
    /// (see <see cref="SocketCompletions"/>).
    /// </summary>
    public bool ResumeOnThreadPool { get; set; }

    public override bool CanRead => true;

    public override bool CanWrite => true;

    public override bool CanSeek => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        var read = _socket.ReceiveAsync(buffer, SocketFlags.None, cancellationToken);
        return ResumeOnThreadPool && !read.IsCompleted ? ResumeOnThreadPoolAsync(read) : read;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    private static async ValueTask<int> ResumeOnThreadPoolAsync(ValueTask<int> read)
    {
        var count = await read.ConfigureAwait(false);
        await Task.Yield();
        return count;
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        while (!buffer.IsEmpty)
        {
            var sent = _socket.Send(buffer.Span, SocketFlags.None, out var error);
            if (error == SocketError.WouldBlock)
                sent = await _socket.SendAsync(buffer, SocketFlags.None, cancellationToken).ConfigureAwait(false);
            else if (error != SocketError.Success)
                throw new IOException($"Unable to write data to the transport connection: {error}", new SocketException((int)error));
            buffer = buffer[sent..];
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Flush()
    {
        // Every write is with the kernel when it completes: there is nothing to flush.
    }

    public override Task FlushAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            _socket.Dispose();
        base.Dispose(disposing);
    }
}
