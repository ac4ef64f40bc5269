using System.Globalization;
using Digtown.Editor;
using Digtown.Editor.Document;
using Digtown.Editor.Solutions;
using Digtown.Engine.Core;
using Digtown.Engine.Host;

// StageSolutions [N ...]: plays each stage's plan (content/Stages/Solutions/StageNN.plan) in the
// game headless and writes the input script the solution test replays (StageNN.txt beside it).
// Without numbers, every stage that has a plan. A plan that does not win is reported and its
// script left as it was; the exit code is then 1.
//   --straight N ...  tries single straight strokes up the first view of each stage, at every
//                     half unit across, and reports any that wins (none should after stage 3)
//   --format          rewrites every stage file as the editor writes it
//   --keep            writes the script of a plan that does not win too (to watch where it goes wrong)
//   --seed S          plays the plans with seed S instead of the solutions' own (with --keep: to watch)
//   --seeds K         also plays each plan with K other seeds (other ball sizes and scatter) and
//                     reports the fewest balls and the longest time, to see how safe a win is
var repo = ContentFolders.FindSource(Directory.GetCurrentDirectory()) ?? ContentFolders.FindSource(AppContext.BaseDirectory);
if (repo == null)
{
    Console.Error.WriteLine("StageSolutions: run it inside the repository (no content/Stages and content/Tables found above here)");
    return 2;
}
string stages = Path.Combine(repo, "Stages");
string dir = Path.Combine(stages, "Solutions");
bool straight = args.Contains("--straight"), keep = args.Contains("--keep");
int seeds = 0, seed = SolutionCompiler.Seed;
int seedsAt = Array.IndexOf(args, "--seeds"), seedAt = Array.IndexOf(args, "--seed");
if (seedAt >= 0 && (seedAt + 1 >= args.Length || !int.TryParse(args[seedAt + 1], NumberStyles.None, CultureInfo.InvariantCulture, out seed)))
{
    Console.Error.WriteLine("StageSolutions: --seed wants a number");
    return 2;
}
if (seedsAt >= 0 && (seedsAt + 1 >= args.Length || !int.TryParse(args[seedsAt + 1], NumberStyles.None, CultureInfo.InvariantCulture, out seeds)))
{
    Console.Error.WriteLine("StageSolutions: --seeds wants a count");
    return 2;
}
if (args.Contains("--format"))
{
    foreach (var file in Directory.EnumerateFiles(stages, "Stage*.json").Order(StringComparer.Ordinal))
        AtomicFile.WriteAllText(file, StageJson.Format(StageJson.Parse(File.ReadAllText(file))));
    return 0;
}
var levels = new List<int>();
foreach (var a in args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && !(seedsAt >= 0 && i == seedsAt + 1) && !(seedAt >= 0 && i == seedAt + 1)))
{
    if (!int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
    {
        Console.Error.WriteLine($"StageSolutions: '{a}' is not a stage number");
        return 2;
    }
    levels.Add(n);
}
if (levels.Count == 0)
    foreach (var file in Directory.EnumerateFiles(straight ? stages : dir, straight ? "Stage*.json" : "Stage*.plan").Order(StringComparer.Ordinal))
        if (int.TryParse(Path.GetFileNameWithoutExtension(file)[5..], NumberStyles.None, CultureInfo.InvariantCulture, out int n)) levels.Add(n);

EngineLog.EchoToConsole = false;
int status = 0;
foreach (int level in levels)
{
    if (straight)
    {
        var stage = StageJson.Parse(File.ReadAllText(Path.Combine(stages, $"Stage{level:00}.json")));
        float height = StageDocument.ReadPoint(stage["size"])?.Y ?? 20;
        float top = MathF.Min(height, (StageDocument.Number(stage["lines"]?["bottom"]) ?? 9.6f) + 9.6f);
        var wins = new List<string>();
        for (float x = -4.5f; x <= 4.51f; x += 0.5f)
        {
            var plan = SolutionPlan.Parse(FormattableString.Invariant($"line 60 speed 0.4 {x},0.2 {x},{top}"));
            var run = SolutionCompiler.Run(level, plan);
            if (run.Won) wins.Add(FormattableString.Invariant($"x = {x} ({run.Seconds:0} s)"));
        }
        Console.WriteLine($"Stage{level:00}: " + (wins.Count == 0 ? "no straight stroke wins" : "a straight stroke wins at " + string.Join(", ", wins)));
        if (wins.Count > 0) status = 1;
        continue;
    }
    string planPath = Path.Combine(dir, $"Stage{level:00}.plan");
    if (!File.Exists(planPath))
    {
        Console.WriteLine($"Stage{level:00}: no plan at {planPath}");
        status = 1;
        continue;
    }
    SolutionRun result;
    try { result = SolutionCompiler.Run(level, SolutionPlan.Parse(File.ReadAllText(planPath), planPath), seed: seed); }
    catch (FormatException e)
    {
        Console.WriteLine($"Stage{level:00}: {e.Message}");
        status = 1;
        continue;
    }
    Console.WriteLine($"Stage{level:00}: {result.Summary}");
    if (seeds > 0)
    {
        var plan = SolutionPlan.Parse(File.ReadAllText(planPath), planPath);
        var others = Enumerable.Range(1, seeds).Select(k => SolutionCompiler.Run(level, plan, seed: SolutionCompiler.Seed + 7919 * k)).ToList();
        int won = others.Count(r => r.Won);
        Console.WriteLine(FormattableString.Invariant(
            $"  other seeds: {won} of {seeds} win; slowest {others.Max(r => r.Seconds):0.0} s; fewest balls {others.Min(r => r.Counted)} of {result.Goal}"));
        if (won < seeds) status = 1;
    }
    if (!result.Won) status = 1;
    if (!result.Won && !keep) continue;
    AtomicFile.WriteAllText(Path.Combine(dir, $"Stage{level:00}.txt"), result.Script);
}
return status;
