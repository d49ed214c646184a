using System.Globalization;
using System.Text.RegularExpressions;

namespace HexKnockout.Framework.Tests.Server.Status;

/// <summary>Reads samples out of a scrape in the Prometheus text format, as a scraper would.</summary>
internal static partial class MetricsText
{
    /// <summary>The value of the sample <paramref name="series"/> (a name with its labels as written, e.g. <c>x{kind="guest"}</c>); 0 when absent.</summary>
    public static double Sample(string scrape, string series)
    {
        foreach (var line in scrape.Split('\n'))
        {
            var match = SampleLine().Match(line.TrimEnd('\r'));
            if (match.Success && match.Groups["series"].Value == series)
                return double.Parse(match.Groups["value"].Value, CultureInfo.InvariantCulture);
        }

        return 0;
    }

    [GeneratedRegex(@"^(?<series>[a-zA-Z_:][a-zA-Z0-9_:]*(\{[^}]*\})?) (?<value>\S+)$")]
    private static partial Regex SampleLine();
}
