using HexKnockout.Engine;
using HexKnockout.Engine.Settings;
using HexKnockout.Game.Frontend;

namespace HexKnockout.Game.Tests.Support;

/// <summary>
/// Resets the engine for each test, points the stored settings and the analytics file at a fresh
/// temporary folder, and fails the test on any engine error it did not ask for.
/// </summary>
public abstract class GameTest : IDisposable
{
    /// <summary>One frame of the tests: exactly one fixed step.</summary>
    protected const float Frame = 0.02f;

    private readonly List<string> _errors = [];

    protected GameTest()
    {
        EngineLoop.Reset();
        Folder = Directory.CreateTempSubdirectory("hexknockout-tests-").FullName;
        StoredSettings.UseDirectory(Folder);
        GameAnalytics.UseFile(AnalyticsFile);
        EngineLog.Handler = (level, message) =>
        {
            if (level == EngineLogLevel.Error)
                _errors.Add(message);
        };
    }

    protected string Folder { get; }

    protected string AnalyticsFile => Path.Combine(Folder, GameAnalytics.FILE_NAME);

    protected string[] AnalyticsLines => File.Exists(AnalyticsFile) ? File.ReadAllLines(AnalyticsFile) : [];

    protected static void Step(int frames = 1) => EngineLoop.Step(Frame, frames);

    /// <summary>Steps until the condition holds, at most <paramref name="maxFrames"/> frames; the frames it took.</summary>
    protected static int StepUntil(Func<bool> condition, int maxFrames = 1000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return i;
            Step();
        }

        Assert.Fail($"The condition did not hold within {maxFrames} frames.");
        return maxFrames;
    }

    public virtual void Dispose()
    {
        EngineLoop.Reset();
        EngineLog.ResetHandler();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still open on a slow disk only leaves a temporary folder behind.
        }

        Assert.Empty(_errors);
        GC.SuppressFinalize(this);
    }
}
