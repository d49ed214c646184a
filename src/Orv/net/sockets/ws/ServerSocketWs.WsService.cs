using System.Net;
using System.Net.WebSockets;
using HexKnockout.Engine;
using SystemWebSocket = System.Net.WebSockets.WebSocket;

namespace HexKnockout.Framework.Net;

public sealed partial class ServerSocketWs
{
    /// <summary>
    /// One WebSocket connection: its receive loop on the sockets' threads, which only queues, and the
    /// main-thread side that hands the queue to the connection's peer and reports the end.
    /// </summary>
    internal sealed class WsService
    {
        // A client that never answers our close frame is cut after this long.
        private static readonly TimeSpan _closeHandshakeTimeout = TimeSpan.FromSeconds(5);

        private readonly ServerSocketWs _serverSocket;
        private readonly SystemWebSocket _socket;
        private readonly Stream _stream;
        private readonly WsSendQueue _send;

        // Filled by the receive loop, drained by the main thread; also the lock of _scheduled.
        private readonly Queue<byte[]> _messageQueue = new();
        private long _queuedBytes;
        private bool _scheduled;

        private PeerWsServer? _peer;
        private bool _reported;
        // Set once, by whoever closes first; null while nobody has asked for a close.
        private string? _closeReason;

        /// <param name="stream">The connection's stream under <paramref name="socket"/>, closed with it.</param>
        public WsService(ServerSocketWs serverSocket, SystemWebSocket socket, Stream stream, IPAddress remoteAddress)
        {
            RemoteAddress = remoteAddress;
            _serverSocket = serverSocket;
            _socket = socket;
            _stream = stream;
            _send = new WsSendQueue(socket, serverSocket.MaxSendQueueBytes, RefuseSlowReader);
        }

        public IPAddress RemoteAddress { get; }

        public int QueuedCount
        {
            get
            {
                lock (_messageQueue)
                    return _messageQueue.Count;
            }
        }

        /// <summary>
        /// Reads until the connection ends, then queues the report of how it ended and hands the
        /// connection back to the server socket. The whole life of a connection is this one loop:
        /// an idle connection holds nothing but its wait for the next frame.
        /// </summary>
        public async Task RunAsync()
        {
            string? error = null;
            var reason = "";
            try
            {
                var maxMessageSize = _serverSocket.MaxMessageSize;
                string? end = null;
                while (end == null)
                {
                    var first = await _socket.ReceiveAsync(Memory<byte>.Empty, CancellationToken.None).ConfigureAwait(false);
                    var read = await WsMessageReader.ReadRestAsync(_socket, first, maxMessageSize, CancellationToken.None).ConfigureAwait(false);
                    end = await HandleAsync(read, maxMessageSize).ConfigureAwait(false);
                }

                reason = end;
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
            {
                // Cut while we were closing is still the close we asked for.
                if (Volatile.Read(ref _closeReason) is { } ours)
                    reason = ours;
                else
                    error = e.Message;
            }
            catch (Exception e)
            {
                _logger.Error($"The connection of peer {_peer?.Id} failed: {e}");
                error = e.Message;
            }
            finally
            {
                _socket.Dispose();
                await _stream.DisposeAsync().ConfigureAwait(false);

                // Reported before it is released, so a socket that stops once all are released finds every report queued.
                QueueReport(reason, error);
                _serverSocket.Release(RemoteAddress);
            }
        }

        // Apart from the loop, so the loop's frame holds no closure over these from its start.
        private void QueueReport(string reason, string? error)
        {
            if (error == null)
                _serverSocket.ExecuteOnUpdate(() => ReportClosed(reason, true));
            else
                _serverSocket.ExecuteOnUpdate(() => ReportError(error));
        }

        /// <summary>Queues one envelope for the peer; from the main thread.</summary>
        public void Send(byte[] envelope) => _send.Send(envelope);

        /// <summary>Closes the connection normally with <paramref name="reason"/>; from any thread.</summary>
        public void Close(string reason) => CloseWith(WebSocketCloseStatus.NormalClosure, reason);

        /// <summary>Cuts the connection without waiting for a close handshake; from any thread.</summary>
        public void Abort()
        {
            Interlocked.CompareExchange(ref _closeReason, "Stopping", null);
            _socket.Abort();
        }

        /// <summary>Attaches the peer the socket made for this connection; main thread.</summary>
        public void Announce(PeerWsServer peer)
        {
            _peer = peer;
        }

        /// <summary>
        /// Hands at most <see cref="MessagesPerFrame"/> of the queued messages to the peer, in
        /// arrival order; main thread. The rest wait for the next frame, so one busy connection
        /// cannot hold the frame for the others.
        /// </summary>
        public void Drain()
        {
            if (_peer is not { } peer || _reported)
                return;

            int count;
            lock (_messageQueue)
                count = Math.Min(_messageQueue.Count, Math.Max(1, _serverSocket.MessagesPerFrame));

            for (var i = 0; i < count && !_reported; i++)
            {
                byte[] envelope;
                lock (_messageQueue)
                {
                    envelope = _messageQueue.Dequeue();
                    _queuedBytes -= envelope.Length;
                }

                try
                {
                    peer.Received(envelope);
                }
                catch (Exception e)
                {
                    // One faulty handler must not cost the connection the messages behind it.
                    _logger.Error($"Failed to handle a message of peer {_peer?.Id}: {e}");
                }
            }

            bool more;
            lock (_messageQueue)
            {
                more = _messageQueue.Count > 0 && !_reported;
                _scheduled = more;
            }

            if (more)
                _serverSocket.MarkReady(this);
        }

        /// <summary>
        /// Reports the close to the peer, once; main thread. One frame's share of the messages that
        /// arrived before the close is delivered first unless the socket is stopping; a backlog
        /// beyond that is dropped, since nobody is left to answer.
        /// </summary>
        public void ReportClosed(string reason, bool deliverPending)
        {
            if (_reported)
                return;
            if (deliverPending)
                Drain();
            Finish();
        }

        private void ReportError(string error)
        {
            if (_reported)
                return;
            Drain();
            _logger.Debug($"Connection of peer {_peer?.Id} failed: {error}");
            Finish();
        }

        private void Finish()
        {
            _reported = true;
            int dropped;
            lock (_messageQueue)
            {
                dropped = _messageQueue.Count;
                _messageQueue.Clear();
                _queuedBytes = 0;
            }

            if (dropped > 0)
                _logger.Debug($"Dropped {dropped} messages of peer {_peer?.Id} that arrived before its connection ended");
            _serverSocket.Forget(this);
            if (_peer == null)
                return;
            try
            {
                _peer.Closed();
            }
            catch (Exception e)
            {
                _logger.Error($"A disconnect handler of peer {_peer.Id} failed: {e}");
            }
            finally
            {
                _peer.Dispose();
            }
        }

        /// <summary>Queues a message or answers what ends the connection; the reason it ends with, or null to read on.</summary>
        private async ValueTask<string?> HandleAsync(WsReadResult read, int maxMessageSize)
        {
            switch (read.Outcome)
            {
                case WsReadOutcome.Message:
                    if (Volatile.Read(ref _closeReason) != null || Enqueue(read.Message!))
                        return null;
                    return await RefuseAsync(WebSocketCloseStatus.PolicyViolation, "Too many messages",
                        $"more than {_serverSocket.MaxQueuedMessages} messages or {_serverSocket.MaxQueuedBytes} bytes before they could be handled")
                        .ConfigureAwait(false);
                case WsReadOutcome.Closed:
                    var reason = Volatile.Read(ref _closeReason) ?? _socket.CloseStatusDescription ?? "";
                    await _send.CloseAsync(WebSocketCloseStatus.NormalClosure, "").ConfigureAwait(false);
                    return reason;
                case WsReadOutcome.Text:
                    return await RefuseAsync(WebSocketCloseStatus.InvalidMessageType, "Binary messages only", "a text message").ConfigureAwait(false);
                default:
                    return await RefuseAsync(WebSocketCloseStatus.MessageTooBig, "Message too big", $"a message over {maxMessageSize} bytes")
                        .ConfigureAwait(false);
            }
        }

        private async Task<string> RefuseAsync(WebSocketCloseStatus status, string reason, string what)
        {
            _logger.Warn($"Closing a connection from peer {_peer?.Id}: it sent {what}");
            CloseWith(status, reason);
            await WsMessageReader.DiscardUntilClosedAsync(_socket, CancellationToken.None).ConfigureAwait(false);
            await _send.CloseAsync(status, reason).ConfigureAwait(false);
            return reason;
        }

        /// <summary>Queues one message for the main thread; false when that would pass a cap of the queue.</summary>
        private bool Enqueue(byte[] envelope)
        {
            bool schedule;
            lock (_messageQueue)
            {
                if (_messageQueue.Count >= _serverSocket.MaxQueuedMessages
                    || _queuedBytes + envelope.Length > _serverSocket.MaxQueuedBytes)
                {
                    return false;
                }

                _messageQueue.Enqueue(envelope);
                _queuedBytes += envelope.Length;
                schedule = !_scheduled;
                _scheduled = true;
            }

            if (schedule)
                _serverSocket.MarkReady(this);
            else
                EngineLoop.Wake();
            return true;
        }

        private void RefuseSlowReader(long waiting)
        {
            _logger.Warn($"Closing a connection from peer {_peer?.Id}: {waiting} bytes wait to be sent to it, the limit is {_serverSocket.MaxSendQueueBytes}");

            // A close frame would wait behind what it does not read, so the connection is cut at once.
            Interlocked.CompareExchange(ref _closeReason, "Send queue full", null);
            _socket.Abort();
        }

        private void CloseWith(WebSocketCloseStatus status, string reason)
        {
            if (Interlocked.CompareExchange(ref _closeReason, reason, null) != null)
                return;
            _ = _send.CloseAsync(status, reason);
            _ = AbortIfNotClosedAsync();
        }

        private async Task AbortIfNotClosedAsync()
        {
            await Task.Delay(_closeHandshakeTimeout).ConfigureAwait(false);
            try
            {
                if (_socket.State is not (WebSocketState.Closed or WebSocketState.Aborted))
                    _socket.Abort();
            }
            catch (ObjectDisposedException)
            {
                // The connection finished and was disposed in the meantime.
            }
        }
    }
}
