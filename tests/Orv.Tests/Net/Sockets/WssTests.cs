/*
 * Runs a ServerSocketWs and a ClientSocketWs against each other over TLS. The constructor makes a
 * key and certificate, writes them to a temporary PFX file and keeps the thumbprint. Each test
 * then sets the password before Listen, which loads the file, and decides whether the client is
 * told the thumbprint.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Net.Sockets;

/// <summary>The master serving "wss" with a certificate made here, self-signed for "localhost".</summary>
public sealed class WssTests : FrameworkTest
{
    private const short Echo = 1;
    private const string Password = "test-only-password";

    private readonly string _folder = Directory.CreateTempSubdirectory("orv-wss-").FullName;
    private readonly string _thumbprint;
    private readonly ServerSocketWs _server = new();
    private readonly ClientSocketWs _client = new() { UseWss = true };

    public WssTests()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        // The validity starts five minutes in the past, so the certificate is already valid when
        // the handshake checks it.
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddHours(1));
        _thumbprint = certificate.GetCertHashString(HashAlgorithmName.SHA256);
        _server.CertificatePath = Path.Combine(_folder, "master.pfx");
        File.WriteAllBytes(_server.CertificatePath, certificate.Export(X509ContentType.Pfx, Password));

        // Answers with the text plus "!", so "secret" comes back as "secret!" and cannot be
        // confused with the message sent.
        _server.Connected += peer => peer.MessageReceived += m => m.Respond(m.AsString() + "!", ResponseStatus.Success);
    }

    public override void Dispose()
    {
        // The client leaves before the server stops, and the folder goes last because the server's
        // certificate lies in it.
        _client.Disconnect();
        _server.Stop();
        Directory.Delete(_folder, true);
        base.Dispose();
    }

    [Fact]
    public void AClientTrustingTheCertificateTalksOverWss()
    {
        _server.CertificatePassword = Password;
        _server.Listen(0);
        // The certificate is self-signed, so normal chain validation rejects it. The matching
        // SHA-256 thumbprint is what lets this client accept it.
        _client.TrustedCertificateThumbprint = _thumbprint;

        _client.Connect("localhost", _server.Port);
        Pump.Until(() => _client.IsConnected, "the TLS connection");
        string? answer = null;
        _client.SendMessage(Echo, "secret", (_, response) => answer = response?.AsString());
        Pump.Until(() => answer != null, "the answer");

        Assert.True(_server.IsSecure);
        Assert.Equal("secret!", answer);
    }

    [Fact]
    public void AClientThatCannotValidateTheCertificateNeverConnects()
    {
        _server.CertificatePassword = Password;
        _server.Listen(0);

        // No thumbprint is set here, so validation must fail. The test waits for the attempt to
        // end, then expects exactly one logged error.
        _client.Connect("localhost", _server.Port);
        Pump.Until(() => !_client.IsConnecting, "the attempt to fail", 0f);

        Assert.False(_client.IsConnected);
        Assert.StartsWith("Failed to connect to wss://localhost:", Assert.Single(Log.Errors).Text);
    }

    [Fact]
    public void AWrongPasswordIsACleanStartUpErrorThatDoesNotShowThePassword()
    {
        // The wrong password contains the right one, so the last assertion catches a message that
        // shows either of them.
        _server.CertificatePassword = "wrong-" + Password;

        var error = Assert.Throws<InvalidOperationException>(() => _server.Listen(0));

        Assert.StartsWith("The TLS certificate " + _server.CertificatePath + " cannot be loaded", error.Message);
        Assert.DoesNotContain(Password, error.Message);
    }
}
