/*
 * Checks how MatchClientOptions turns a command line into options or into one error text. Parse
 * puts a program path in front, as a real argument list has, and returns a pair in which the
 * refused cases have null options and the accepted case has a null error.
 */
using HexKnockout.Framework.Server;

namespace HexKnockout.Game.Tests;

public sealed class MatchClientOptionsTests
{
    [Fact]
    public void OptionsAreReadWithTheirDefaults()
    {
        var (defaults, _) = Parse();
        // The spaces around the name are there to show that it is trimmed.
        var (options, error) = Parse("--autoplay", "--matches", "3", "--name", "  Ann ");

        Assert.Equal((false, 1, (string?)null), (defaults!.Autoplay, defaults.Matches, defaults.Name));
        Assert.Null(error);
        Assert.Equal((true, 3, "Ann"), (options!.Autoplay, options.Matches, options.Name));
    }

    /// <summary>
    /// An option directly after --name is not taken as the name, a blank name counts as missing,
    /// and the 26 letters exceed the limit of 24.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--matches", "0" }, "Launch option --matches needs a positive whole number, not \"0\".")]
    [InlineData(new[] { "--matches" }, "Launch option --matches needs a positive whole number, not \"\".")]
    [InlineData(new[] { "--name", "--autoplay" }, "Launch option --name needs a name after it.")]
    [InlineData(new[] { "--name", "   " }, "Launch option --name needs a name after it.")]
    [InlineData(new[] { "--name", "abcdefghijklmnopqrstuvwxyz" }, "Launch option --name takes at most 24 characters.")]
    public void MalformedOptionsAreRefused(string[] arguments, string expected)
    {
        var (options, error) = Parse(arguments);

        Assert.Null(options);
        Assert.Equal(expected, error);
    }

    private static (MatchClientOptions? Options, string? Error) Parse(params string[] arguments) =>
        MatchClientOptions.Parse(new OrvArgs(["/opt/hex/HexKnockout", .. arguments]));
}
