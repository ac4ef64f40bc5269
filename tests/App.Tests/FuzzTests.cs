using Digtown.Fuzz;

namespace Digtown.App.Tests;

/// <summary>
/// A short round of the fuzzing harness (tools/Fuzz) with a fixed seed, so every run feeds the
/// same inputs: each reader of outside input takes a few thousand mutated inputs without a
/// fault. For longer rounds: dotnet run -c Release --project tools/Fuzz -- --minutes 30.
/// </summary>
public class FuzzTests
{
    const int Seed = 20261224, Inputs = 3000;

    public static TheoryData<string> Readers() => new(Reader.All.Keys);

    [Theory]
    [MemberData(nameof(Readers))]
    public void Every_reader_takes_mutated_inputs_without_a_fault(string reader)
    {
        var report = Harness.Run(reader, Seed, Inputs);
        Assert.Equal(Inputs, report.Inputs);
        Assert.True(report.Findings.Count == 0, $"{report}\n" + string.Join("\n", report.Findings.Take(3).Select(Harness.Describe)));
        Assert.True(report.Refused > 0, "no input was refused: the mutations do not reach the reader's checks");
    }

    [Fact]
    public void A_seed_feeds_the_same_inputs_in_every_process()
    {
        // In separate processes: anything seeded per process (string hashes, HashCode) would differ.
        string Round()
        {
            var psi = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
                [Path.Combine(AppContext.BaseDirectory, "Digtown.Fuzz.dll"), "--reader", "prefs", "--seed", "7", "--inputs", "400", "--findings", Launch.TempDir()])
            { RedirectStandardOutput = true, UseShellExecute = false };
            using var fuzz = System.Diagnostics.Process.Start(psi)!;
            string report = fuzz.StandardOutput.ReadToEnd().Split('\n')[1];
            fuzz.WaitForExit();
            return report[..report.LastIndexOf('(')];
        }
        Assert.Equal(Round(), Round());
    }
}
