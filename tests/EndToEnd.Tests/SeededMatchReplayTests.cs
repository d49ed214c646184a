/*
 * Runs the program's seeded headless match in two processes and compares the state line each
 * prints at the end.
 */
namespace HexKnockout.EndToEnd.Tests;

public sealed class SeededMatchReplayTests
{
    private const string StateLine = "Match state after 1000 fixed steps: ";

    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(90);

    [Fact]
    public void TheSeededHeadlessMatchEndsInTheSameStateInTwoProcesses()
    {
        // Two processes draw two different runtime hash seeds; the match must not notice.
        using var first = new ServerProcess("--headless-bench-steps", "1000");
        // Started before the first is waited for, so the two runs overlap.
        using var second = new ServerProcess("--headless-bench-steps", "1000");

        Assert.True(first.WaitForExit(RunTimeout), "the first run did not finish");
        Assert.True(second.WaitForExit(RunTimeout), "the second run did not finish");
        Assert.Equal(0, first.ExitCode);
        Assert.Equal(0, second.ExitCode);
        Assert.Equal(State(first), State(second));
    }

    /// <summary>
    /// Fails unless the run printed exactly one state line; only the text after the prefix is
    /// compared.
    /// </summary>
    private static string State(ServerProcess run) =>
        Assert.Single(run.Stdout, line => line.StartsWith(StateLine, StringComparison.Ordinal))[StateLine.Length..];
}
