/*
 * Checks that the quality level is clamped to its range, raises its event only on a real change,
 * and returns to 0 on an engine reset. The level and the event are static, so a test must set its
 * own start and remove its listener.
 */
using HexKnockout.Engine.Rendering;

namespace HexKnockout.Engine.Tests.Rendering;

public sealed class QualitySettingsTests : EngineTest
{
    [Theory]
    [InlineData(0, "up", 1, true)]
    [InlineData(2, "up", 2, false)]
    [InlineData(0, "down", 0, false)]
    [InlineData(2, "down", 1, true)]
    [InlineData(1, "set 9", 2, true)]
    [InlineData(1, "set -4", 0, true)]
    public void TheLevelStaysWithinTheRangeAndReportsOnlyChanges(int start, string change, int expected, bool raised)
    {
        // Set before the listener is added, so reaching the start level isn't reported.
        QualitySettings.SetQualityLevel(start);
        var reported = new List<int>();
        Action<int> listener = reported.Add;
        QualitySettings.LevelChanged += listener;
        try
        {
            if (change == "up")
                QualitySettings.IncreaseLevel();
            else if (change == "down")
                QualitySettings.DecreaseLevel();
            else
                QualitySettings.SetQualityLevel(int.Parse(change[4..], System.Globalization.CultureInfo.InvariantCulture));
        }
        finally
        {
            QualitySettings.LevelChanged -= listener;
        }

        Assert.Equal(expected, QualitySettings.Level);
        Assert.Equal(raised ? [expected] : [], reported);
        // Per-pixel lighting belongs to the top level alone.
        Assert.Equal(expected == QualitySettings.LevelCount - 1, QualitySettings.PerPixelLighting);
    }

    [Fact]
    public void AnEngineResetGoesBackToTheFastestLevel()
    {
        QualitySettings.SetQualityLevel(2);
        EngineLoop.Reset();
        Assert.Equal(0, QualitySettings.Level);
    }
}
