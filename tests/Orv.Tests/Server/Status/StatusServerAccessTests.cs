/*
 * Checks on which addresses the status server agrees to start, which paths need the access token,
 * and how it behaves when the main loop stalls or the master is destroyed. The base class builds
 * the master and its status server without starting them, so a test first sets Status properties
 * and then calls Start. Get sends a real HTTP request and, unless told otherwise, steps frames
 * until the answer arrives.
 */
using System.Net;

namespace HexKnockout.Framework.Tests.Server.Status;

/// <summary>Where the status server listens and who may read it.</summary>
public sealed class StatusServerAccessTests : StatusServerTest
{
    private const string Token = "operator-secret";

    [Theory]
    [InlineData("127.0.0.1", "", true)]
    [InlineData("localhost", "", true)]
    [InlineData("::1", "", true)]
    [InlineData("0.0.0.0", "", false)]
    [InlineData("0.0.0.0", Token, true)]
    [InlineData("not an address", Token, false)]
    public void OffLoopbackItStartsOnlyWithAToken(string address, string token, bool serves)
    {
        // An unusable address must be refused even with a token, and a wildcard address without
        // one; both leave the master running and log the reason.
        Status.Address = address;
        Status.AccessToken = token;

        Start();

        Assert.Equal(serves, Status.IsServing);
        Assert.True(Host.IsRunning, "the master must run on without its status server");
        if (serves)
            Log.AssertNoErrors();
        else
            Assert.Contains(Log.Errors, line => line.Text.StartsWith("The status server is not started: ", StringComparison.Ordinal));
        // The length check is needed because every string contains the empty string, so a case
        // without a token would fail on any log line.
        Assert.DoesNotContain(Log.Lines, line => token.Length > 0 && line.Text.Contains(token, StringComparison.Ordinal));
    }

    /// <summary>
    /// The page and its script hold no data and load without a token; the metrics and JSON they
    /// would show do not. An unknown path gives 404 to a token holder.
    /// </summary>
    [Theory]
    [InlineData("/metrics", null, HttpStatusCode.Unauthorized)]
    [InlineData("/metrics", "guess", HttpStatusCode.Unauthorized)]
    [InlineData("/metrics", Token, HttpStatusCode.OK)]
    [InlineData("/status.json", null, HttpStatusCode.Unauthorized)]
    [InlineData("/status.json", Token, HttpStatusCode.OK)]
    [InlineData("/", null, HttpStatusCode.OK)]
    [InlineData("/status.js", null, HttpStatusCode.OK)]
    [InlineData("/elsewhere", Token, HttpStatusCode.NotFound)]
    public void WithATokenOnlyItsHolderReadsTheData(string path, string? presented, HttpStatusCode expected)
    {
        Status.AccessToken = Token;
        Start();

        Assert.Equal(expected, Get(path, presented).Status);
    }

    [Fact]
    public void OnlyReadsAreServed()
    {
        Start();

        Assert.Equal(HttpStatusCode.MethodNotAllowed, Get("/metrics", method: HttpMethod.Post).Status);
    }

    [Fact]
    public void AMainLoopThatDoesNotAnswerGetsTheRequestAnswered503()
    {
        Status.SnapshotTimeout = 0.05f;
        Start();

        // With no frames stepped nothing copies the master's state, so the 0.05 timeout set above
        // must end the request.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, Get("/metrics", stepFrames: false).Status);
        Assert.Contains(Log.Lines, line => line.Text.StartsWith("A status request for /metrics got no answer from the main loop", StringComparison.Ordinal));
    }

    [Fact]
    public void DestroyingTheMasterFreesThePort()
    {
        Start();
        // Read while the server is up, since the system picked the port and it is needed after the
        // master is gone.
        var port = Status.BoundPort;

        Engine.GameObject.Destroy(Host.GameObject);
        Frames(1);

        Assert.False(Status.IsServing);
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, port);
        // Binding the same port throws if the status server still holds it, so returning normally
        // is the check.
        listener.Start();
    }
}
