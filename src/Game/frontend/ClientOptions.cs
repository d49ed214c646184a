/*
 * Reads the client's launch arguments into an immutable record, checking one option after another
 * and copying the record with each accepted value. The first unusable value ends parsing with a
 * null record and a message, so a caller tests the record or the error before going on. Options
 * are checked singly here; how they combine is decided by the launcher.
 */
using System.Globalization;
using HexKnockout.Framework.Server;

namespace HexKnockout.Game.Frontend;

/// <summary>The game client's own launch options: screenshots and the two benchmark modes.</summary>
public sealed record ClientOptions
{
    public const string ScreenshotOption = "--screenshot";
    public const string ScreenshotAfterOption = "--screenshot-after";
    public const string BenchFramesOption = "--bench-frames";
    public const string HeadlessBenchStepsOption = "--headless-bench-steps";
    public const string SceneOption = "--scene";
    public const string TourOption = "--tour";

    public string? ScreenshotPath { get; init; }

    public float ScreenshotAfterSeconds { get; init; } = 3f;

    /// <summary>
    /// Zero means the option was not given, since parsing accepts only counts from 1 up.
    /// </summary>
    public int BenchFrames { get; init; }

    public int HeadlessBenchSteps { get; init; }

    /// <summary>The scene the window opens on instead of the start-up (screenshots of one screen).</summary>
    public int? Scene { get; init; }

    /// <summary>Plays the menu tour with the mouse and quits (the window smoke test).</summary>
    public bool Tour { get; init; }

    /// <summary>The options, or the first line of why they cannot be used.</summary>
    public static (ClientOptions? Options, string? Error) Parse(OrvArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new ClientOptions();
        if (args.IsProvided(ScreenshotOption))
        {
            var path = args.ExtractValue(ScreenshotOption, null);
            // A value starting with "--" is taken for the next option, not a path, so a file named
            // that way needs a prefix such as "./".
            if (string.IsNullOrWhiteSpace(path) || path.StartsWith("--", StringComparison.Ordinal))
                return (null, $"Launch option {ScreenshotOption} needs a file path after it.");
            options = options with { ScreenshotPath = path };
        }

        if (args.IsProvided(ScreenshotAfterOption))
        {
            var text = args.ExtractValue(ScreenshotAfterOption, null);
            // The negated comparison also refuses NaN, for which every comparison is false. Zero
            // is accepted, and the decimal separator is a dot whatever the system's language.
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds >= 0f) || float.IsInfinity(seconds))
                return (null, $"Launch option {ScreenshotAfterOption} needs a number of seconds, not \"{text}\".");
            options = options with { ScreenshotAfterSeconds = seconds };
        }

        var (frames, framesError) = PositiveCount(args, BenchFramesOption);
        if (framesError != null)
            return (null, framesError);
        var (steps, stepsError) = PositiveCount(args, HeadlessBenchStepsOption);
        if (stepsError != null)
            return (null, stepsError);
        if (args.IsProvided(SceneOption))
        {
            var text = args.ExtractValue(SceneOption, null);
            // Only plain digits pass, so "-1" and "+1" are refused while 0 is allowed. Whether
            // such a scene exists is checked by the launcher once scenes are registered.
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var scene))
                return (null, $"Launch option {SceneOption} needs a scene number, not \"{text}\".");
            options = options with { Scene = scene };
        }

        return (options with { BenchFrames = frames, HeadlessBenchSteps = steps, Tour = args.IsProvided(TourOption) }, null);
    }

    /// <summary>
    /// An absent option gives 0 without an error; an unusable one also gives 0, so callers must
    /// look at the error to tell them apart.
    /// </summary>
    private static (int Value, string? Error) PositiveCount(OrvArgs args, string option)
    {
        if (!args.IsProvided(option))
            return (0, null);
        var text = args.ExtractValue(option, null);
        // "0" parses but fails the second test, while "1e3" and 2147483648, one above the int
        // range, fail to parse.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? (value, null)
            : (0, $"Launch option {option} needs a positive whole number, not \"{text}\".");
    }
}
