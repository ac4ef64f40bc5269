/*
 * Plays the same inputs twice through Simulation.Run, once without videos and once with the
 * watched ones, and sets the two results side by side as Markdown. Write builds the whole text in
 * one StringBuilder: the buildings, the ledger totals, then one stage-by-stage table for each run.
 * Nothing is kept between calls, and the caller decides whether the text is printed or put into
 * the README.
 */
using System.Globalization;
using System.Text;

namespace Digtown.Economy;

/// <summary>The simulation's printed tables, in Markdown.</summary>
public static class Report
{
    /// <summary>
    /// Rounds down, so 20.7 prints as 20; the small addition keeps a sum that drifted to 20.9999999
    /// from printing as 20 instead of 21.
    /// </summary>
    static string N(double v) => Math.Floor(v + 1e-6).ToString("0", CultureInfo.InvariantCulture);

    public static string Write(EconomyInputs inputs, int stageCount, Videos watched = Videos.All)
    {
        var plain = Simulation.Run(inputs, Videos.None, stageCount);
        var videos = Simulation.Run(inputs, watched, stageCount);
        // Must keep the filter and order Simulation uses for its production buildings, because
        // StageState.Levels is read by position in this array.
        var production = inputs.Buildings.Where(b => b.Production && b.Levels.Length > 0).OrderBy(b => b.Id).ToArray();
        var sb = new StringBuilder();

        sb.AppendLine("| Building | Price | Levels | Stage it may open | Opens, no videos | Opens, videos | Top level, no videos | Top level, videos |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|");
        foreach (var b in production)
        {
            int i = Array.IndexOf(production, b);
            string price = b.ForGold ? $"{b.GoldUnlock} gold" : b.ForDiamonds ? $"{b.DiamondUnlock} diamonds" : "free";
            sb.AppendLine($"| {b.Name} | {price} | {b.Levels.Length} | {b.LvLimit} | {Opened(plain, b)} | {Opened(videos, b)} | {Top(plain, i, b)} | {Top(videos, i, b)} |");
        }
        sb.AppendLine();
        sb.AppendLine($"Every building at its top level: {Reached(plain.StageTopLevelsReached)} without videos, {Reached(videos.StageTopLevelsReached)} with videos.");
        sb.AppendLine();
        sb.AppendLine("| Over the stages | Without videos | With videos |");
        sb.AppendLine("|---|---|---|");
        // False sorts before true, so gold precedes diamonds and income ("from") precedes spending
        // ("on"). The union keeps keys booked in only one run; the other run shows 0.
        foreach (string key in plain.Ledger.Keys.Union(videos.Ledger.Keys).OrderBy(k => k.StartsWith("diamonds", StringComparison.Ordinal)).ThenBy(k => k.Contains(" on ", StringComparison.Ordinal)).ThenBy(k => k, StringComparer.Ordinal))
            sb.AppendLine($"| {key} | {N(plain.Ledger.GetValueOrDefault(key))} | {N(videos.Ledger.GetValueOrDefault(key))} |");
        sb.AppendLine();
        Table(sb, "Without videos", plain);
        Table(sb, "With videos", videos);
        return sb.ToString();
    }

    static string Reached(int stage) => stage > 0 ? $"stage {stage}" : "not within these stages";

    static string Opened(SimulationResult r, Building b) => r.OpenedAt.TryGetValue(b.Id, out int s) ? s.ToString(CultureInfo.InvariantCulture) : "-";

    static string Top(SimulationResult r, int index, Building b)
    {
        // A closed building is recorded as level 0 and cannot match, since Levels is never empty
        // here. The fallback reads the last stage, so at least one must have been played.
        var row = r.Stages.FirstOrDefault(s => s.Levels[index] >= b.Levels.Length);
        return row != null ? row.Stage.ToString(CultureInfo.InvariantCulture) : $"- (Lv.{r.Stages[^1].Levels[index]})";
    }

    static void Table(StringBuilder sb, string title, SimulationResult r)
    {
        sb.AppendLine($"{title}, after each stage (levels of the production buildings in id order, - still closed):");
        sb.AppendLine();
        sb.AppendLine("| Stage | Minutes | Breaks | Stage gold | Opens | Gold | Diamonds | Diamonds made | Spins | Levels | Top | Decorations |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var s in r.Stages)
        {
            string levels = string.Join(' ', s.Levels.Select(l => l == 0 ? "-" : l.ToString(CultureInfo.InvariantCulture)));
            // Minutes, breaks, diamonds made and spins are running totals; stage gold and openings
            // belong to this stage alone.
            sb.AppendLine($"| {s.Stage} | {N(s.Minutes)} | {s.Breaks} | {s.StageGold} | {string.Join(", ", s.Opened)} | {N(s.Gold)} | {N(s.Diamonds)} | {N(s.DiamondsMade)} | {s.PaidSpins} | {levels} | {s.TopLevels} | {s.Decorations} |");
        }
        sb.AppendLine();
    }
}
