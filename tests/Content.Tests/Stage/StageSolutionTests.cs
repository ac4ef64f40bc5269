/*
 * Replays a recorded input script for each stage file found on disk and requires a win within the
 * stage's time. The level goes in through the launch flag and the script through the host options,
 * so the run covers start-up, loading and play in one go. The result arrives as an OnStageComplete
 * message, which the frame loop watches for. Logged errors are gathered to explain a failure.
 */
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Game.App;
using Digtown.Game.Framework;
using Digtown.Game.StagePlay;
using Digtown.TestKit;

namespace Digtown.Content.Tests.Stage;

/// <summary>
/// Every stage's shipped solution (content/Stages/Solutions/StageNN.txt, made from its plan by
/// tools/StageSolutions) replayed headless from start-up with "--stage N", as "--replay" would:
/// the stage must be won before its time runs out.
/// </summary>
public class StageSolutionTests
{
    static readonly string StageDir = Path.Combine(AppContext.BaseDirectory, "content", "Stages");

    /// <summary>
    /// Cuts the five letters of "Stage" off the file name, so Stage07 gives 7. A matching file
    /// without a number after them makes the parse throw, which breaks the whole theory.
    /// </summary>
    public static TheoryData<int> Stages() => new(Directory.EnumerateFiles(StageDir, "Stage*.json")
        .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)[5..], System.Globalization.CultureInfo.InvariantCulture)).Order());

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_recorded_solution_wins_the_stage_in_time(int level)
    {
        string script = Path.Combine(StageDir, "Solutions", $"Stage{level:00}.txt");
        Assert.True(File.Exists(script), $"stage {level} has no solution at {script}");
        // The plan sits beside the script under the same name, Stage07.plan next to Stage07.txt.
        Assert.True(File.Exists(Path.ChangeExtension(script, ".plan")), $"stage {level} has no plan to make its solution from");
        var options = new HostOptions { InputScriptPath = script };
        options.Extra[StageLauncher.Flag] = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var errors = new List<string>();
        using var game = TestGame.Start(g =>
        {
            SceneManager.Load(GameContent.Install(g.Host));
            Log.RegisterLogCallback((line, _, severity) => { if (severity == Log.LevelError) errors.Add(line); });
        }, options);
        bool? outcome = null;
        // Subscribed before the stage loads so the message cannot be missed. The first result
        // stays, and a message without a leading true counts as a loss.
        MsgCenter.Instance.Add(EventList.OnStageComplete, a => outcome ??= a.Count > 0 && a[0] is true);
        game.Until("stage loaded", () => GameWorld.Instance.CurrentStage?.StageLoaded == true, 600);
        var stage = GameWorld.Instance.CurrentStage!;
        Assert.Equal(level, stage.Conf!.id);
        int limit = stage.Conf.time * 60;
        int frames = 0;
        // A plain loop rather than Until, so that a loss ends the run early and the assert below
        // can report balls and seconds.
        while (outcome == null && frames < limit)
        {
            game.Frames();
            frames++;
        }
        Assert.True(outcome == true,
            $"stage {level}: {stage.OverLimitBallCount} of {stage.Conf.win_ball_count_3} balls over the line after {frames / 60f:0.0} s"
            + (errors.Count > 0 ? "; errors: " + string.Join("; ", errors) : "")
            + $"; if the stage or the game changed on purpose, remake the script from its plan: dotnet run --project tools/StageSolutions -- {level}");
        Assert.False(stage.TipOffered);
    }
}
