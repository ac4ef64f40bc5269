using Digtown.ConfigExport;
using Digtown.Economy;

namespace Digtown.Content.Tests;

/// <summary>The economy of the shipped tables, played through tools/Economy's simulation.</summary>
public class EconomyTests
{
    static readonly string ContentDir = Path.Combine(AppContext.BaseDirectory, "content");
    static readonly EconomyInputs Shipped = EconomyInputs.Load(ContentDir);

    static Building[] Production(EconomyInputs e) => e.Buildings.Where(b => b.Production).OrderBy(b => b.Id).ToArray();

    /// <summary>The pace content/Tables/README.md promises; a table change that breaks it fails here.</summary>
    [Fact]
    public void Forty_stages_fill_the_town_at_the_promised_pace()
    {
        var production = Production(Shipped);
        var plain = Simulation.Run(Shipped, Videos.None);
        var videos = Simulation.Run(Shipped, Videos.All);

        // Without videos every production building opens by the stage its level limit names...
        Assert.All(production, b => Assert.True(plain.OpenedAt.TryGetValue(b.Id, out int at) && at <= b.LvLimit,
            $"{b.Name} may open at stage {b.LvLimit} but opens at {(plain.OpenedAt.TryGetValue(b.Id, out int s) ? s : "none")}"));
        // ...and most of them are at their top level by stage 40.
        int top = plain.Stages[^1].TopLevels;
        Assert.True(top * 2 > production.Length, $"{top} of {production.Length} buildings at their top level by stage 40");

        // Videos get there sooner, but not in the first half of the road.
        Assert.All(production, b => Assert.True(videos.OpenedAt.GetValueOrDefault(b.Id, int.MaxValue) <= b.LvLimit, b.Name));
        Assert.InRange(videos.StageTopLevelsReached, 21, 40);
        Assert.True(plain.StageTopLevelsReached == 0 || plain.StageTopLevelsReached > videos.StageTopLevelsReached);
    }

    [Fact]
    public void Production_grows_with_the_price_and_the_level_and_so_do_upgrades()
    {
        static double Rate(Level l) => (double)l.Output / l.Time;
        var production = Production(Shipped);
        Assert.All(production, b =>
        {
            Assert.All(b.Levels.Zip(b.Levels.Skip(1)), p => Assert.True(Rate(p.Second) > Rate(p.First), $"{b.Name}: a level up must yield more an hour"));
            var costs = b.Levels[..^1].Select(l => l.Cost).ToArray();
            Assert.All(costs.Zip(costs.Skip(1)), p => Assert.True(p.Second > p.First, $"{b.Name}: each upgrade must cost more than the one before"));
        });
        // Ids follow the order of opening, and every building is dearer than the one before it.
        Assert.All(production.Zip(production.Skip(1)), p =>
            Assert.True(Rate(p.Second.Levels[0]) > Rate(p.First.Levels[0]), $"{p.Second.Name} must yield more an hour than {p.First.Name}"));
    }

    [Fact]
    public void Every_stage_row_pays_what_the_formula_says()
    {
        Assert.All(Shipped.Stages, s => Assert.True(s.Gold == StageRewards.Gold(s.Id) && s.Diamond == StageRewards.Diamond(s.Id),
            $"stage {s.Id} pays {s.Gold} gold and {s.Diamond} diamonds, the formula {StageRewards.Gold(s.Id)} and {StageRewards.Diamond(s.Id)}: " +
            "run `dotnet run --project tools/Economy -- --fill-stages`"));
        Assert.Equal([100, 110, 450, 1130], new[] { 1, 2, 20, 40 }.Select(StageRewards.Gold));
    }

    [Fact]
    public void Filling_the_stage_table_rewrites_only_the_reward_cells()
    {
        string header = "# a comment\r\nid\tpath\tdiamond\tgold\tname\r\n";
        string text = header + "1\tStages/Stage01\t7\t5\tFirst\r\n\r\n13\tStages/Stage13\t0\t\tNew\r\n";
        var (filled, changed) = StageRewards.Fill(text);
        Assert.Equal(header + "1\tStages/Stage01\t0\t100\tFirst\r\n\r\n13\tStages/Stage13\t0\t" + StageRewards.Gold(13) + "\tNew\r\n", filled);
        Assert.Equal(3, changed);
        Assert.Equal(0, StageRewards.Fill(filled).Changed);

        // The shipped table parses the same after a fill, cell for cell outside the two columns.
        string shipped = File.ReadAllText(Path.Combine(ContentDir, "Tables", "StageConfig.tsv"));
        var before = TableExporter.Parse("StageConfig.tsv", shipped);
        var after = TableExporter.Parse("StageConfig.tsv", StageRewards.Fill(shipped).Text);
        int gold = Array.FindIndex(before.Columns, c => c.Name == "gold"), diamond = Array.FindIndex(before.Columns, c => c.Name == "diamond");
        Assert.Equal(before.Rows.Count, after.Rows.Count);
        for (int r = 0; r < before.Rows.Count; r++)
            for (int c = 0; c < before.Columns.Length; c++)
                if (c != gold && c != diamond) Assert.Equal(before.Rows[r].Cells[c], after.Rows[r].Cells[c]);

        Assert.Throws<FormatException>(() => StageRewards.Fill("id\tpath\tname\n1\tx\ty\n"));
        Assert.Throws<FormatException>(() => StageRewards.Fill("id\tdiamond\tgold\nx\t0\t0\n"));
    }

    /// <summary>A one-building town whose every number is known: the simulation pays and spends as the rules do.</summary>
    [Fact]
    public void The_simulation_pays_and_spends_by_the_rules()
    {
        Level[] levels = [new(300, 60, 5), new(0, 60, 8)];
        var inputs = Shipped with
        {
            Stages = [new StageRow(1, 60, 100, 0), new StageRow(2, 60, 100, 0), new StageRow(3, 60, 100, 0)],
            Buildings = [new Building(1, 1, 1, "Hut", 2, 150, 0, "", levels)],
            Wheel = [],
            VisitorRewards = [],
            StartGold = 0,
            StartDiamonds = 0,
        };
        var plain = Simulation.Run(inputs, Videos.None, stageCount: 3);
        Assert.Equal(2, plain.OpenedAt[1]); // 200 gold at stage 2 pays its 150
        Assert.Equal(300, plain.Ledger["gold from stages"]);
        Assert.Equal(150, plain.Ledger["gold on buildings"]);
        Assert.Equal(150, plain.Stages[^1].Gold); // 50 + 100 is short of the 300 upgrade
        Assert.True(plain.Ledger["diamonds from buildings"] >= 5, "one cycle of a minute runs out in a stage");

        var videos = Simulation.Run(inputs, Videos.StageGold | Videos.Buildings, stageCount: 3);
        Assert.Equal(900, videos.Ledger["gold from stages"]);
        Assert.False(videos.Ledger.ContainsKey("gold on buildings")); // the offer's video opened it
        Assert.Equal(2, videos.Stages[^1].Levels[0]);
    }
}
