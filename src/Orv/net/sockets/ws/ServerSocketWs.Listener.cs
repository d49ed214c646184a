using System.Buffers;
using System.Diagnostics;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using SystemWebSocket = System.Net.WebSockets.WebSocket;

namespace HexKnockout.Framework.Net;

public sealed partial class ServerSocketWs
{
    // How long stopping waits for connections to finish their close handshake before cutting them.
    private static readonly TimeSpan _shutdownTimeout = TimeSpan.FromSeconds(3);

    // Connections the kernel may hold before the accept loop takes them.
    private const int Backlog = 512;

    private readonly ConnectionLimits _limits = new();
    private readonly RefusalLog _refusals = new(_logger, TimeSpan.FromSeconds(1));
    private X509Certificate2? _certificate;
    private SslStreamCertificateContext? _certificateContext;
    private Socket? _listener;
    private CancellationTokenSource? _lifetime;

    // Guarded by _lock: whether a finished handshake may still join _services.
    private bool _accepting;

    // Accepted sockets still in their handshake, and all accepted sockets not yet closed.
    private int _pending;
    private int _open;
    private TaskCompletionSource? _allClosed;

    /// <summary>The clock of the handshake deadline; tests move it by hand.</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>A listening socket on all interfaces, IPv6 and IPv4 together where the system has IPv6.</summary>
    private static Socket Bind(int port)
    {
        var dualMode = Socket.OSSupportsIPv6;
        var socket = new Socket(dualMode ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            if (dualMode)
                socket.DualMode = true;
            socket.Bind(new IPEndPoint(dualMode ? IPAddress.IPv6Any : IPAddress.Any, port));
            socket.Listen(Backlog);
            return socket;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            socket.Dispose();
            throw new PortInUseException(port, e);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private void StartAccepting(Socket listener, X509Certificate2? certificate)
    {
        _listener = listener;
        _certificate = certificate;
        _certificateContext = certificate == null ? null : SslStreamCertificateContext.Create(certificate, null);
        _lifetime = new CancellationTokenSource();
        lock (_lock)
            _accepting = true;
        _ = AcceptLoopAsync(listener, _lifetime.Token);
    }

    private async Task AcceptLoopAsync(Socket listener, CancellationToken stopping)
    {
        while (!stopping.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptAsync(stopping).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException e)
            {
                if (stopping.IsCancellationRequested)
                    return;

                // Out of files or memory for the moment: the connections that close make room again.
                _refusals.Refused($"Accepting a connection failed, trying again in 0.1 s: {e.Message}", Stopwatch.GetTimestamp());
                await Task.Delay(100, CancellationToken.None).ConfigureAwait(false);
                continue;
            }

            // Silent sockets that never finish a handshake must not use up the files.
            if (Interlocked.Increment(ref _pending) > MaxPendingConnections)
            {
                Interlocked.Decrement(ref _pending);
                _refusals.Refused($"Refused a connection from {RemoteAddressOf(socket)}: {MaxPendingConnections} connections are still in their handshake, the limit is {MaxPendingConnections}", Stopwatch.GetTimestamp());
                socket.Dispose();
                continue;
            }

            Interlocked.Increment(ref _open);
            _ = ServeAsync(socket, stopping);
        }
    }

    /// <summary>One accepted socket through its handshake, then on to its receive loop.</summary>
    private async Task ServeAsync(Socket socket, CancellationToken stopping)
    {
        var address = RemoteAddressOf(socket);
        var running = false;
        try
        {
            if (await HandshakeAsync(socket, address, stopping).ConfigureAwait(false) is { } stream)
            {
                Run(stream, address);
                running = true;
            }
        }
        catch (Exception e)
        {
            // Nothing of one connection may reach the accept loop or the thread pool unobserved.
            _logger.Error($"A connection from {address} failed: {e}");
        }
        finally
        {
            if (!running)
            {
                socket.Dispose();
                ConnectionEnded();
            }
        }
    }

    /// <summary>
    /// Starts an upgraded connection's receive loop, which ends it with <see cref="Release"/>.
    /// Nothing waits on the loop, so an idle connection holds no suspended call but that one.
    /// </summary>
    private void Run(Stream stream, IPAddress address)
    {
        var webSocket = SystemWebSocket.CreateFromStream(stream, new WebSocketCreationOptions
        {
            IsServer = true,
            KeepAliveInterval = TimeSpan.FromSeconds(KeepAliveInterval),
            KeepAliveTimeout = TimeSpan.FromSeconds(KeepAliveTimeout),
        });
        var service = new WsService(this, webSocket, stream, address);
        if (Accept(service))
        {
            _ = service.RunAsync();
            return;
        }

        webSocket.Dispose();
        stream.Dispose();
        Release(address);
    }

    /// <summary>Forgets an upgraded connection that has ended, in the limits and in the count stopping waits on.</summary>
    private void Release(IPAddress address)
    {
        _limits.Release(address);
        ConnectionEnded();
    }

    private void ConnectionEnded()
    {
        if (Interlocked.Decrement(ref _open) == 0)
            Volatile.Read(ref _allClosed)?.TrySetResult();
    }

    /// <summary>
    /// The opening of one connection within <see cref="HandshakeTimeout"/>: TLS when serving
    /// "wss", then the upgrade request and its answer. Returns the stream of an upgraded
    /// connection, counted in the connection limits; null when the connection was refused or went.
    /// </summary>
    private async Task<Stream?> HandshakeAsync(Socket socket, IPAddress address, CancellationToken stopping)
    {
        Stream? stream = null;
        var counted = false;
        var upgraded = false;

        // Only while the request is read does a deadline earn an answer: TLS is not up before, a refusal went out after.
        var reading = false;
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(HandshakeTimeout), Clock);
        using var stop = stopping.UnsafeRegister(static state => ((CancellationTokenSource)state!).Cancel(), deadline);
        try
        {
            socket.NoDelay = true;
            var socketStream = new WsSocketStream(socket) { ResumeOnThreadPool = _certificateContext != null };
            stream = socketStream;
            if (_certificateContext is { } context)
            {
                var secure = new SslStream(stream, leaveInnerStreamOpen: false);
                stream = secure;
                await secure.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificateContext = context }, deadline.Token)
                    .ConfigureAwait(false);
            }

            reading = true;
            var check = await ReadRequestAsync(stream, deadline.Token).ConfigureAwait(false);
            reading = false;
            if (check.Status == 0)
                return null;
            if (check.Status == WsHandshake.SwitchingProtocols
                && _limits.TryTake(address, Math.Min(MaxConnections, ConnectionCap), MaxConnectionsPerAddress) is { } refusal)
            {
                _refusals.Refused($"Refused a connection from {address}: {refusal}", Stopwatch.GetTimestamp());
                check = new WsUpgradeCheck(WsHandshake.ServiceUnavailable, null);
            }

            counted = check.Status == WsHandshake.SwitchingProtocols;
            await stream.WriteAsync(WsHandshake.Response(check), deadline.Token).ConfigureAwait(false);
            upgraded = counted;
            if (!upgraded)
                await LingerAsync(socket, deadline.Token).ConfigureAwait(false);

            // Past the handshake a read is followed by nothing heavier than a decryption and a queue.
            socketStream.ResumeOnThreadPool = false;
        }
        catch (OperationCanceledException) when (reading && !stopping.IsCancellationRequested)
        {
            _logger.Debug($"A WebSocket handshake from {address} took longer than {HandshakeTimeout} s");
            await TryAnswerAsync(stream!, WsHandshake.RequestTimeout).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or AuthenticationException or ObjectDisposedException)
        {
            _logger.Debug($"A WebSocket handshake from {address} failed: {e.Message}");
        }
        finally
        {
            Interlocked.Decrement(ref _pending);
            if (counted && !upgraded)
                _limits.Release(address);
            if (!upgraded && stream != null)
                await stream.DisposeAsync().ConfigureAwait(false);
        }

        return upgraded ? stream : null;
    }

    /// <summary>
    /// Reads the request head, which ends with an empty line, and judges it; status 0 when the
    /// client went before it finished.
    /// </summary>
    private async Task<WsUpgradeCheck> ReadRequestAsync(Stream stream, CancellationToken token)
    {
        var cap = MaxRequestHeadBytes;
        var buffer = ArrayPool<byte>.Shared.Rent(cap);
        try
        {
            var length = 0;
            while (true)
            {
                if (length == cap)
                    return new WsUpgradeCheck(WsHandshake.HeadTooLarge, null);
                var read = await stream.ReadAsync(buffer.AsMemory(length, cap - length), token).ConfigureAwait(false);
                if (read == 0)
                    return new WsUpgradeCheck(0, null);

                // The end may straddle two reads.
                var from = Math.Max(0, length - 3);
                length += read;
                var end = buffer.AsSpan(from, length - from).IndexOf("\r\n\r\n"u8);
                if (end < 0)
                    continue;
                end += from;

                // A client waits for the answer before it sends anything more, so bytes past the head are a broken client.
                return end + 4 == length
                    ? WsHandshake.Check(buffer.AsSpan(0, end), ServicePath)
                    : new WsUpgradeCheck(WsHandshake.BadRequest, null);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Ends the sending side and reads what the client still sends, so the refusal reaches it
    /// instead of a reset that would discard it; bounded by the deadline and in bytes.
    /// </summary>
    private static async Task LingerAsync(Socket socket, CancellationToken token)
    {
        const int MaxLingerBytes = 64 * 1024;
        socket.Shutdown(SocketShutdown.Send);
        var scratch = ArrayPool<byte>.Shared.Rent(4096);
        try
        {
            for (var total = 0; total < MaxLingerBytes;)
            {
                var read = await socket.ReceiveAsync(scratch.AsMemory(), SocketFlags.None, token).ConfigureAwait(false);
                if (read == 0)
                    return;
                total += read;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }
    }

    private static async Task TryAnswerAsync(Stream stream, int status)
    {
        try
        {
            using var brief = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            await stream.WriteAsync(WsHandshake.Response(new WsUpgradeCheck(status, null)), brief.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client is gone as well; closing is all that is left.
        }
    }

    /// <summary>Closes the listener, then every connection "Stopping", and waits for them to end.</summary>
    private void StopAccepting(Socket listener, IEnumerable<WsService> services)
    {
        var allClosed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Volatile.Write(ref _allClosed, allClosed);
        _lifetime?.Cancel();
        listener.Dispose();
        foreach (var service in services)
            service.Close("Stopping");
        if (Volatile.Read(ref _open) == 0)
            allClosed.TrySetResult();

        if (!allClosed.Task.Wait(_shutdownTimeout))
        {
            _logger.Warn("Connections that did not finish closing in time were cut");
            foreach (var service in services)
                service.Abort();
            if (!allClosed.Task.Wait(_shutdownTimeout))
                _logger.Warn($"{Volatile.Read(ref _open)} connections had not ended {_shutdownTimeout.TotalSeconds} s after they were cut");
        }

        _lifetime?.Dispose();
        _lifetime = null;
        _certificateContext = null;
        _certificate?.Dispose();
        _certificate = null;
    }

    private static IPAddress RemoteAddressOf(Socket socket)
    {
        IPAddress address;
        try
        {
            address = (socket.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        }
        catch (SocketException)
        {
            // Reset before it was taken: nothing of it is left to count.
            return IPAddress.None;
        }

        return address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
    }

    private X509Certificate2? LoadCertificate()
    {
        if (string.IsNullOrEmpty(CertificatePath))
            return null;
        try
        {
            return X509CertificateLoader.LoadPkcs12FromFile(CertificatePath, CertificatePassword);
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException)
        {
            // The password is part of the configuration, never of the message.
            throw new InvalidOperationException(
                $"The TLS certificate {CertificatePath} cannot be loaded: {e.Message}", e);
        }
    }
}
