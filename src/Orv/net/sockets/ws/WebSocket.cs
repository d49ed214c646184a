using System.Net.Security;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using HexKnockout.Engine;
using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Net;

/// <summary>
/// The framework's WebSocket client: connects without blocking the caller, reads on the thread
/// pool into a locked queue the main thread drains, and sends in order through one writer. Its
/// flags are written by the pool and read by the main thread once a frame.
/// </summary>
public sealed class WebSocket
{
    private readonly Uri mUrl;
    private readonly ClientWebSocket _client = new();
    private readonly WsSendQueue _sendQueue;
    private readonly int _maxMessageSize;
    private readonly string? _trustedThumbprint;
    private readonly CancellationTokenSource _lifetime = new();
    private readonly Queue<byte[]> m_Messages = new();
    private volatile bool m_IsConnected;
    private volatile bool _isConnecting;
    private volatile string? m_Error;
    private int _started;

    /// <param name="url">A "ws" or "wss" URL.</param>
    /// <param name="maxMessageSize">A message from the server larger than this closes the connection with 1009.</param>
    /// <param name="trustedCertificateThumbprint">
    /// The SHA-256 thumbprint (hex) of a server certificate accepted even though no authority vouches
    /// for it, as a self-signed test certificate; none validates normally.
    /// </param>
    public WebSocket(Uri url, int maxMessageSize = ServerSocketWs.DefaultMaxMessageSize, string? trustedCertificateThumbprint = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (url.Scheme is not ("ws" or "wss"))
            throw new ArgumentException("Unsupported protocol: " + url.Scheme, nameof(url));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxMessageSize);
        mUrl = url;
        _maxMessageSize = maxMessageSize;
        _trustedThumbprint = string.IsNullOrWhiteSpace(trustedCertificateThumbprint) ? null : trustedCertificateThumbprint.Replace(":", "", StringComparison.Ordinal);
        _sendQueue = new WsSendQueue(_client);
        if (url.Scheme == "wss" && _trustedThumbprint != null)
            _client.Options.RemoteCertificateValidationCallback = ValidateCertificate;
    }

    public Uri Url => mUrl;

    public bool IsConnecting => _isConnecting;

    public bool IsConnected => m_IsConnected;

    /// <summary>The last error of the connection; null while there was none.</summary>
    public string? Error => m_Error;

    /// <summary>The number of received messages waiting for <see cref="TryReceive"/>.</summary>
    public int PendingCount
    {
        get
        {
            lock (m_Messages)
                return m_Messages.Count;
        }
    }

    /// <summary>Starts connecting on the thread pool; returns at once. A second call does nothing.</summary>
    public void Connect()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1)
            return;
        _isConnecting = true;
        _ = Task.Run(RunAsync);
    }

    /// <summary>Sends one binary message after those sent before it; dropped when not connected.</summary>
    public void Send(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (m_IsConnected)
            _sendQueue.Send(data);
    }

    public bool TryReceive(out byte[] message)
    {
        lock (m_Messages)
            return m_Messages.TryDequeue(out message!);
    }

    /// <summary>Closes normally (or gives up connecting); the connection counts as closed at once.</summary>
    public void Close()
    {
        var wasConnected = m_IsConnected;
        m_IsConnected = false;
        if (wasConnected)
            _ = CloseAndForgetAsync();
        else
            _lifetime.Cancel();
    }

    private async Task RunAsync()
    {
        try
        {
            await _client.ConnectAsync(mUrl, _lifetime.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (_lifetime.IsCancellationRequested)
        {
            _isConnecting = false;
            _client.Dispose();
            return;
        }
        catch (Exception e) when (e is WebSocketException or HttpRequestException or IOException or OperationCanceledException)
        {
            Fail($"Failed to connect to {mUrl}: {Describe(e)}");
            _isConnecting = false;
            _client.Dispose();
            return;
        }

        if (_lifetime.IsCancellationRequested)
        {
            // Closed while the handshake was still on its way.
            _isConnecting = false;
            await _sendQueue.CloseAsync(WebSocketCloseStatus.NormalClosure, "").ConfigureAwait(false);
            _client.Dispose();
            return;
        }

        m_IsConnected = true;
        _isConnecting = false;
        EngineLoop.Wake();
        try
        {
            await ReceiveAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            if (m_IsConnected)
                Fail($"Connection to {mUrl} failed: {Describe(e)}");
        }
        finally
        {
            m_IsConnected = false;
            EngineLoop.Wake();
        }
    }

    private async Task ReceiveAsync()
    {
        while (true)
        {
            var read = await WsMessageReader.ReadAsync(_client, _maxMessageSize, _lifetime.Token).ConfigureAwait(false);
            switch (read.Outcome)
            {
                case WsReadOutcome.Message:
                    lock (m_Messages)
                        m_Messages.Enqueue(read.Message!);
                    EngineLoop.Wake();
                    break;
                case WsReadOutcome.Closed:
                    await _sendQueue.CloseAsync(WebSocketCloseStatus.NormalClosure, "").ConfigureAwait(false);
                    _client.Dispose();
                    return;
                case WsReadOutcome.Text:
                    await RefuseAsync(WebSocketCloseStatus.InvalidMessageType, "Binary messages only").ConfigureAwait(false);
                    return;
                case WsReadOutcome.TooBig:
                    await RefuseAsync(WebSocketCloseStatus.MessageTooBig, "Message too big").ConfigureAwait(false);
                    return;
            }
        }
    }

    private async Task RefuseAsync(WebSocketCloseStatus status, string reason)
    {
        Fail($"Closing the connection to {mUrl}: {reason}");
        m_IsConnected = false;
        var closed = _sendQueue.CloseAsync(status, reason);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await WsMessageReader.DiscardUntilClosedAsync(_client, timeout.Token).ConfigureAwait(false);
        await closed.ConfigureAwait(false);
        _client.Dispose();
    }

    private async Task CloseAndForgetAsync()
    {
        await _sendQueue.CloseAsync(WebSocketCloseStatus.NormalClosure, "").ConfigureAwait(false);

        // The receive loop ends with the server's answering close; a server that never answers is cut.
        await Task.Delay(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        _lifetime.Cancel();
        _client.Dispose();
    }

    private void Fail(string error)
    {
        m_Error = error;
        Logs.Error(error);
    }

    private bool ValidateCertificate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None)
            return true;
        if (certificate == null)
            return false;
        var thumbprint = certificate.GetCertHashString(HashAlgorithmName.SHA256);
        return string.Equals(thumbprint, _trustedThumbprint, StringComparison.OrdinalIgnoreCase);
    }

    private static string Describe(Exception e) =>
        e.InnerException == null ? e.Message : e.Message + " (" + e.InnerException.Message + ")";
}
