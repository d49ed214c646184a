using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace HexKnockout.Framework.Net;

/// <summary>
/// The server's side of the HTTP/1.1 upgrade that opens a WebSocket: it judges a request head
/// and writes the answer. Only what a WebSocket opening needs is read; everything else in the
/// head is checked for form and otherwise ignored.
/// </summary>
internal static class WsHandshake
{
    public const int SwitchingProtocols = 101;
    public const int BadRequest = 400;
    public const int NotFound = 404;
    public const int RequestTimeout = 408;
    public const int UpgradeRequired = 426;
    public const int HeadTooLarge = 431;
    public const int ServiceUnavailable = 503;

    // The fixed suffix every WebSocket server appends to the client's key before hashing it.
    private const string KeySuffix = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";

    // A key is the base64 of 16 random bytes.
    private const int KeyBytes = 16;

    private const string SupportedVersion = "13";

    private static readonly SearchValues<char> _tokenChars =
        SearchValues.Create("!#$%&'*+-.^_`|~0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz");

    /// <summary>
    /// Judges the request head (up to and without the blank line that ends it): 101 with the
    /// client's key when it opens a WebSocket on <paramref name="path"/>, otherwise the status
    /// to refuse it with.
    /// </summary>
    public static WsUpgradeCheck Check(ReadOnlySpan<byte> head, string path)
    {
        var lines = Encoding.Latin1.GetString(head).Split("\r\n");
        if (!TryReadRequestLine(lines[0], out var method, out var target, out var version))
            return new WsUpgradeCheck(BadRequest, null);

        string? host = null, upgrade = null, connection = null, key = null, wsVersion = null;
        var hosts = 0;
        var keys = 0;
        for (var i = 1; i < lines.Length; i++)
        {
            if (!TryReadHeader(lines[i], out var name, out var value))
                return new WsUpgradeCheck(BadRequest, null);
            if (name.Equals("Host", StringComparison.OrdinalIgnoreCase))
            {
                host = value;
                hosts++;
            }
            else if (name.Equals("Upgrade", StringComparison.OrdinalIgnoreCase))
            {
                upgrade = Join(upgrade, value);
            }
            else if (name.Equals("Connection", StringComparison.OrdinalIgnoreCase))
            {
                connection = Join(connection, value);
            }
            else if (name.Equals("Sec-WebSocket-Key", StringComparison.OrdinalIgnoreCase))
            {
                key = value;
                keys++;
            }
            else if (name.Equals("Sec-WebSocket-Version", StringComparison.OrdinalIgnoreCase))
            {
                wsVersion = Join(wsVersion, value);
            }
        }

        // HTTP/1.1 demands exactly one Host; a request without one is not a well-formed request.
        if (hosts > 1 || (version == "HTTP/1.1" && host == null))
            return new WsUpgradeCheck(BadRequest, null);
        if (!PathOf(target).Equals(path, StringComparison.Ordinal))
            return new WsUpgradeCheck(NotFound, null);
        if (method != "GET" || version != "HTTP/1.1" || !HasToken(upgrade, "websocket") || !HasToken(connection, "upgrade"))
            return new WsUpgradeCheck(UpgradeRequired, null);
        if (keys != 1 || !IsValidKey(key!))
            return new WsUpgradeCheck(BadRequest, null);
        if (wsVersion != SupportedVersion)
            return new WsUpgradeCheck(UpgradeRequired, null);
        return new WsUpgradeCheck(SwitchingProtocols, key);
    }

    /// <summary>The value of Sec-WebSocket-Accept that answers <paramref name="key"/>.</summary>
    public static string AcceptKey(string key) =>
        Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + KeySuffix)));

    /// <summary>The whole answer for <paramref name="check"/>; every refusal ends the connection.</summary>
    public static byte[] Response(WsUpgradeCheck check)
    {
        var text = check.Status switch
        {
            SwitchingProtocols => "HTTP/1.1 101 Switching Protocols\r\nConnection: Upgrade\r\nUpgrade: websocket\r\n" +
                $"Sec-WebSocket-Accept: {AcceptKey(check.Key!)}\r\n\r\n",

            // Names what to ask for instead: the protocol, and the one version of it served here.
            UpgradeRequired => Refusal("426 Upgrade Required", $"Upgrade: websocket\r\nSec-WebSocket-Version: {SupportedVersion}\r\n"),
            NotFound => Refusal("404 Not Found", ""),
            RequestTimeout => Refusal("408 Request Timeout", ""),
            HeadTooLarge => Refusal("431 Request Header Fields Too Large", ""),
            ServiceUnavailable => Refusal("503 Service Unavailable", ""),
            _ => Refusal("400 Bad Request", ""),
        };
        return Encoding.ASCII.GetBytes(text);
    }

    private static string Refusal(string status, string headers) =>
        $"HTTP/1.1 {status}\r\n{headers}Content-Length: 0\r\nConnection: close\r\n\r\n";

    private static bool TryReadRequestLine(string line, out string method, out string target, out string version)
    {
        var parts = line.Split(' ');
        method = target = version = "";
        if (parts.Length != 3 || parts[0].Length == 0 || parts[0].AsSpan().ContainsAnyExcept(_tokenChars) || parts[1].Length == 0
            || parts[1].Any(c => c <= ' ' || c >= '\x7f') || parts[2] is not ("HTTP/1.1" or "HTTP/1.0"))
        {
            return false;
        }

        (method, target, version) = (parts[0], parts[1], parts[2]);
        return true;
    }

    private static bool TryReadHeader(string line, out string name, out string value)
    {
        var colon = line.IndexOf(':', StringComparison.Ordinal);
        name = value = "";

        // No name, a space before the colon or a folded continuation line: all outlawed in HTTP/1.1.
        if (colon <= 0 || line.AsSpan(0, colon).ContainsAnyExcept(_tokenChars) || line.AsSpan(colon + 1).Contains('\0'))
            return false;
        name = line[..colon];
        value = line[(colon + 1)..].Trim(' ', '\t');
        return true;
    }

    /// <summary>The path of an origin-form target ("/w?x") or of an absolute one ("http://host/w").</summary>
    private static string PathOf(string target)
    {
        if (target[0] != '/' && Uri.TryCreate(target, UriKind.Absolute, out var uri))
            return uri.AbsolutePath;
        var query = target.IndexOf('?', StringComparison.Ordinal);
        return query < 0 ? target : target[..query];
    }

    private static bool IsValidKey(string key)
    {
        Span<byte> decoded = stackalloc byte[KeyBytes + 2];
        return Convert.TryFromBase64String(key, decoded, out var written) && written == KeyBytes;
    }

    private static string Join(string? earlier, string value) => earlier == null ? value : earlier + "," + value;

    private static bool HasToken(string? list, string token)
    {
        if (list == null)
            return false;
        foreach (var item in list.Split(','))
        {
            if (item.Trim(' ', '\t').Equals(token, StringComparison.OrdinalIgnoreCase))
                return true;
        }

        return false;
    }
}
