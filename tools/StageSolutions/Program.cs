using System.Globalization;
using Digtown.Editor;
using Digtown.Editor.Solutions;
using Digtown.Engine.Core;
using Digtown.Engine.Host;

// StageSolutions [N ...]: plays each stage's plan (content/Stages/Solutions/StageNN.plan) in the
// game headless and writes the input script the solution test replays (StageNN.txt beside it).
// Without numbers, every stage that has a plan. A plan that does not win is reported and its
// script left as it was; the exit code is then 1.
var repo = ContentFolders.FindSource(Directory.GetCurrentDirectory()) ?? ContentFolders.FindSource(AppContext.BaseDirectory);
if (repo == null)
{
    Console.Error.WriteLine("StageSolutions: run it inside the repository (no content/Stages and content/Tables found above here)");
    return 2;
}
string dir = Path.Combine(repo, "Stages", "Solutions");
var levels = new List<int>();
foreach (var a in args)
{
    if (!int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
    {
        Console.Error.WriteLine($"StageSolutions: '{a}' is not a stage number");
        return 2;
    }
    levels.Add(n);
}
if (levels.Count == 0)
    foreach (var file in Directory.EnumerateFiles(dir, "Stage*.plan").Order(StringComparer.Ordinal))
        if (int.TryParse(Path.GetFileNameWithoutExtension(file)[5..], NumberStyles.None, CultureInfo.InvariantCulture, out int n)) levels.Add(n);

EngineLog.EchoToConsole = false;
int status = 0;
foreach (int level in levels)
{
    string planPath = Path.Combine(dir, $"Stage{level:00}.plan");
    if (!File.Exists(planPath))
    {
        Console.WriteLine($"Stage{level:00}: no plan at {planPath}");
        status = 1;
        continue;
    }
    SolutionRun run;
    try { run = SolutionCompiler.Run(level, SolutionPlan.Parse(File.ReadAllText(planPath), planPath)); }
    catch (FormatException e)
    {
        Console.WriteLine($"Stage{level:00}: {e.Message}");
        status = 1;
        continue;
    }
    Console.WriteLine($"Stage{level:00}: {run.Summary}");
    if (!run.Won) { status = 1; continue; }
    AtomicFile.WriteAllText(Path.Combine(dir, $"Stage{level:00}.txt"), run.Script);
}
return status;
