/*
 * Checks how launch options are parsed: a valid line gives options and no error, a malformed one
 * gives no options and the exact message for the player.
 */
using HexKnockout.Framework.Server;
using HexKnockout.Game.Frontend;

namespace HexKnockout.Game.Tests.Frontend;

public sealed class ClientOptionsTests
{
    [Fact]
    public void OptionsAreReadWithTheirDefaults()
    {
        // Only two options are given, so the 3-second delay and the 0 headless steps below are the
        // defaults.
        var (options, error) = Parse("--screenshot", "/tmp/a.png", "--bench-frames", "600");

        Assert.Null(error);
        Assert.Equal("/tmp/a.png", options!.ScreenshotPath);
        Assert.Equal(3f, options.ScreenshotAfterSeconds);
        Assert.Equal(600, options.BenchFrames);
        Assert.Equal(0, options.HeadlessBenchSteps);
    }

    /// <summary>
    /// In the second row the next option's name is not accepted as the file path. Zero and negative
    /// counts are refused like words.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot" }, "Launch option --screenshot needs a file path after it.")]
    [InlineData(new[] { "--screenshot", "--bench-frames", "5" }, "Launch option --screenshot needs a file path after it.")]
    [InlineData(new[] { "--screenshot-after", "soon" }, "Launch option --screenshot-after needs a number of seconds, not \"soon\".")]
    [InlineData(new[] { "--bench-frames", "0" }, "Launch option --bench-frames needs a positive whole number, not \"0\".")]
    [InlineData(new[] { "--headless-bench-steps", "-4" }, "Launch option --headless-bench-steps needs a positive whole number, not \"-4\".")]
    public void MalformedOptionsAreRefused(string[] arguments, string expected)
    {
        var (options, error) = Parse(arguments);

        Assert.Null(options);
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// Puts a program path first, as on a real command line, so the options start at the second
    /// entry.
    /// </summary>
    private static (ClientOptions? Options, string? Error) Parse(params string[] arguments) =>
        ClientOptions.Parse(new OrvArgs(["/opt/hex/HexKnockout", .. arguments]));
}
