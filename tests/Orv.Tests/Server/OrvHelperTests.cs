/*
 * Tests the random codes made by OrvHelper, which are the first characters of a version 4 GUID in
 * lower-case text form. The requested length may run from 0 to 36, the full length of that form
 * with its hyphens.
 */
using System.Text.RegularExpressions;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Tests.Server;

public sealed class OrvHelperTests
{
    private readonly OrvHelper _helper = new();

    /// <summary>
    /// Length 9 takes in the first hyphen. At 36 the pattern also pins the version digit 4 and the
    /// variant digit, which is 8, 9, a or b.
    /// </summary>
    [Theory]
    [InlineData(0, "^$")]
    [InlineData(1, "^[0-9a-f]$")]
    [InlineData(6, "^[0-9a-f]{6}$")]
    [InlineData(8, "^[0-9a-f]{8}$")]
    [InlineData(9, "^[0-9a-f]{8}-$")]
    [InlineData(36, "^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$")]
    public void RandomStringIsTheStartOfAVersion4Guid(int length, string pattern)
    {
        Assert.Matches(pattern, _helper.CreateRandomString(length));
    }

    [Fact]
    public void RandomStringsDiffer()
    {
        // Duplicates would collapse in the set and bring the count below 50.
        var codes = Enumerable.Range(0, 50).Select(_ => _helper.CreateRandomString(36)).ToHashSet();

        Assert.Equal(50, codes.Count);
    }

    [Theory]
    [InlineData(-1, "length cannot be less than zero.")]
    [InlineData(37, "length cannot be greater than 36.")]
    public void LengthOutsideTheGuidIsRefused(int length, string message)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => _helper.CreateRandomString(length));

        // .NET appends the parameter's name to Message when one is set, so this exact match also
        // requires an exception without one.
        Assert.Equal(message, error.Message);
    }
}
