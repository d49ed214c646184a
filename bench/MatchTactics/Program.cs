/*
 * Settings and analytics are pointed at a temporary folder before any scene is built, and the
 * folder is deleted at the end. Each run resets the engine, builds the level from its seed, then
 * alternates a tactic's key presses with one engine step. Both tactics play the same seeds, so
 * their medians can be compared.
 */
using System.Globalization;
using HexKnockout.Engine;
using HexKnockout.Engine.Physics;
using HexKnockout.Engine.Settings;
using HexKnockout.Game.Frontend;
using HexKnockout.Game.Scenes;
using HexKnockout.Game.SinglePlayer;
using HexKnockout.MatchTactics;
using EngineInput = HexKnockout.Engine.Input.Input;

// Plays one level of the offline match per seed with each scripted tactic, headless and stepped,
// and prints how long the player lasted and how long the level went on.
const float Step = 0.02f;
// 12,000 steps of 0.02 s cap a run at 240 simulated seconds.
const int MaxSteps = 240 * 50;
var seeds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
ReproduciblePairOrder.Fix(ClientLauncher.BENCH_SEED);
var folder = Directory.CreateTempSubdirectory("hexknockout-tactics-").FullName;
StoredSettings.UseDirectory(folder);
GameAnalytics.UseFile(Path.Combine(folder, GameAnalytics.FILE_NAME));
EngineLog.Handler = (level, message) =>
{
    if (level >= EngineLogLevel.Warning)
        Console.Error.WriteLine(message);
};

foreach (var hop in new[] { false, true })
{
    var survived = new List<float>();
    var won = new List<float>();
    for (var seed = 1; seed <= seeds; seed++)
    {
        EngineLoop.Reset();
        SinglePlayerScene.Build(seed);
        // One step runs before the controller is looked up and the tactic starts.
        EngineLoop.Step(Step);
        var controller = GameObject.FindWithTag("ScriptHolder")!.GetComponent<SP_GameController>()!;
        var tactic = new TileSeeker(hop);
        float? go = null;
        for (var i = 0; i < MaxSteps; i++)
        {
            tactic.Apply(controller, EngineInput.State);
            EngineLoop.Step(Step);
            // Keeps the time of the first step on which the player is not dead; later steps leave
            // it alone. Until it is set, a score status cannot end the run.
            go ??= controller.sP_Player!._isDead ? null : Time.TimeSinceStart;
            if (go != null && controller.gameStatus == gameStatusEnum.score)
                break;
        }

        // A win ends the level with the player still standing: its length counts as survival too.
        var length = Time.TimeSinceStart - (go ?? 0f);
        // Judged by the dead panel: a run counts as won unless that panel exists and is active.
        var isWin = controller.sP_UIController?.deadPanel is not { ActiveSelf: true };
        survived.Add(length);
        if (isWin)
            won.Add(length);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{tactic.Name,-8} seed {seed,3}: {(isWin ? "won " : "fell")} after {length,6:0.0} s"));
    }

    var winLength = won.Count > 0 ? Median(won).ToString("0.0 s", CultureInfo.InvariantCulture) : "none";
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(hop ? "hopping" : "walking")}: median survival {Median(survived):0.0} s, won {won.Count}/{seeds}, median length of a won level {winLength}"));
}

EngineLoop.Reset();
Directory.Delete(folder, recursive: true);

// Needs at least one value, which is why the caller checks the list of wins first. With 20 values
// it averages the sorted items at indexes 9 and 10; with 5 it takes index 2.
static float Median(List<float> values)
{
    var sorted = values.Order().ToList();
    return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2f;
}
