/*
 * Feeds a refusal log hand-made Stopwatch timestamps and checks that it writes once per interval,
 * with later lines carrying the number held back.
 */
using System.Diagnostics;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Tests.TestSupport;

namespace HexKnockout.Framework.Tests.Net.Sockets;

public sealed class RefusalLogTests : FrameworkTest
{
    [Fact]
    public void RefusalsAreLoggedOncePerIntervalWithTheCountInBetween()
    {
        var log = new RefusalLog(LogManager.GetLogger("Refusals"), TimeSpan.FromSeconds(1));
        var second = Stopwatch.Frequency;

        log.Refused("Refused a", 0);
        // One refusal per millisecond: 1 to 999 are held back, 1000 is logged with that count, and
        // 1001 to 1500 leave 500 for the next line.
        for (var i = 1; i <= 1500; i++)
            log.Refused("Refused b", i * second / 1000);
        log.Refused("Refused c", 2 * second);

        Assert.Equal(["Refused a", "Refused b (999 more refused since the last report)", "Refused c (500 more refused since the last report)"],
            Log.Lines.Where(line => line.Text.StartsWith("Refused", StringComparison.Ordinal)).Select(line => line.Text));
    }
}
