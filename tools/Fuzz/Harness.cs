using System.Text;

namespace Digtown.Fuzz;

/// <summary>One input that made a reader fault: what it threw (or allocated), and the input itself.</summary>
public sealed record Finding(string Reader, int Index, string What, byte[] Input)
{
    public override string ToString() => $"{Reader} input {Index}: {What}";
}

/// <summary>How a run of one reader went.</summary>
public sealed record Report(string Reader, int Inputs, int Accepted, int Refused, IReadOnlyList<Finding> Findings)
{
    public override string ToString() =>
        $"{Reader}: {Inputs} inputs, {Accepted} taken, {Refused} refused, {Findings.Count} fault(s)";
}

/// <summary>
/// Feeds a reader mutated copies of its seeds, one after another, all drawn from one seed so a
/// run can be repeated exactly. A fault is an exception the reader let out, or an input that
/// made it allocate more than <see cref="MaxAllocation"/> (readers must stay bounded whatever
/// they are given). With a findings folder, each faulting input is saved there, and the input
/// being fed is kept as "current" so one that hangs the reader can be found afterwards.
/// </summary>
public static class Harness
{
    public const long MaxAllocation = 256L * 1024 * 1024;

    public static Report Run(string readerName, int seed, int inputs, TimeSpan? budget = null, string? findingsDir = null)
    {
        using var reader = Reader.All[readerName]();
        // Not HashCode.Combine: its seed changes with every process, so no run could be repeated.
        var random = new Random(unchecked(seed * 31 + Stable(readerName)));
        var mutator = new Mutator(random, reader.IsText);
        var findings = new List<Finding>();
        int accepted = 0, refused = 0, done = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        if (findingsDir != null) Directory.CreateDirectory(findingsDir);
        for (; done < inputs && (budget == null || clock.Elapsed < budget); done++)
        {
            int from = random.Next(reader.Seeds.Count);
            // Now and then a seed goes in whole, so the readers' good paths are fed too.
            byte[] input = random.Next(20) == 0 ? reader.Seeds[from] : mutator.Mutate(reader.Seeds[from]);
            if (findingsDir != null) File.WriteAllBytes(Path.Combine(findingsDir, $"{readerName}-current.bin"), input);
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                if (reader.Feed(from, input) == Outcome.Accepted) accepted++;
                else refused++;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (allocated > MaxAllocation) findings.Add(new Finding(readerName, done, $"allocated {allocated / (1024 * 1024)} MB", input));
            }
            catch (Exception e)
            {
                findings.Add(new Finding(readerName, done, $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}", input));
            }
            if (findingsDir != null && findings.Count > 0 && findings[^1].Index == done)
            {
                File.WriteAllBytes(Path.Combine(findingsDir, $"{readerName}-{seed}-{done}.bin"), input);
                File.WriteAllText(Path.Combine(findingsDir, $"{readerName}-{seed}-{done}.txt"), findings[^1].What);
            }
        }
        if (findingsDir != null) File.Delete(Path.Combine(findingsDir, $"{readerName}-current.bin"));
        return new Report(readerName, done, accepted, refused, findings);
    }

    static int Stable(string text) => text.Aggregate(17, (h, c) => h * 31 + c);

    /// <summary>A finding, readable in a test's failure message: what happened and the input's start as text.</summary>
    public static string Describe(Finding f)
    {
        string start = Encoding.UTF8.GetString(f.Input, 0, Math.Min(f.Input.Length, 300));
        return $"{f}\n  input ({f.Input.Length} bytes, base64 {Convert.ToBase64String(f.Input.AsSpan(0, Math.Min(f.Input.Length, 600)))}):\n  {start}";
    }
}
