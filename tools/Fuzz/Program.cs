using System.Globalization;

namespace Digtown.Fuzz;

/// <summary>
/// The fuzzing harness by hand: every reader of outside input, fed mutated inputs for as long as
/// one likes. CI runs a short fixed-seed round of the same (tests/App.Tests).
///
///   dotnet run -c Release --project tools/Fuzz -- [--reader NAME] [--seed N] [--inputs N] [--minutes M] [--findings DIR]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? only = null, findings = Path.Combine(Path.GetTempPath(), "digtown-fuzz-findings");
        int seed = Environment.TickCount, inputs = int.MaxValue;
        double minutes = 1;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--reader": only = Next(); break;
                case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--inputs": inputs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--minutes": minutes = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--findings": findings = Next(); break;
                default:
                    Console.Error.WriteLine($"fuzz: unknown argument '{args[i]}'; readers: {string.Join(", ", Reader.All.Keys)}");
                    return 2;
            }
        }
        if (only != null && !Reader.All.ContainsKey(only))
        {
            Console.Error.WriteLine($"fuzz: no reader '{only}'; readers: {string.Join(", ", Reader.All.Keys)}");
            return 2;
        }
        var readers = only != null ? [only] : Reader.All.Keys.ToArray();
        var budget = TimeSpan.FromMinutes(minutes / readers.Length);
        Console.WriteLine($"fuzz: seed {seed}, {(inputs == int.MaxValue ? "" : inputs + " inputs or ")}{budget.TotalSeconds:0} s per reader, findings in {Path.GetFullPath(findings)}");
        int faults = 0;
        foreach (string name in readers)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var report = Harness.Run(name, seed, inputs, budget, findings);
            Console.WriteLine($"{report} ({clock.Elapsed.TotalSeconds:0.0} s)");
            foreach (var f in report.Findings.Take(5)) Console.WriteLine("  " + f.What.Split('\n')[0]);
            faults += report.Findings.Count;
        }
        return faults == 0 ? 0 : 1;
    }
}
