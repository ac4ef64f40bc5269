using System.Text.Json;
using Digtown.ConfigExport;
using Digtown.Content.Panels;
using Digtown.Content.Scenes;
using Digtown.Game.Activities;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Town;

using TypeItem = Digtown.Game.Activities.TurntablePanel.TypeItem;

namespace Digtown.Economy;

public sealed record StageRow(int Id, int Time, int Gold, int Diamond);

/// <summary>One level of a production building: gold to the next level, seconds per cycle, diamonds per cycle.</summary>
public sealed record Level(int Cost, int Time, int Output);

public sealed record Building(int Id, int Type, int Group, string Name, int LvLimit, int GoldUnlock, int DiamondUnlock, string Special, Level[] Levels)
{
    public bool Production => Type == 1;
    public bool ForGold => GoldUnlock > 0;
    public bool ForDiamonds => GoldUnlock <= 0 && DiamondUnlock > 0;
}

/// <summary>One slot of the prize wheel.</summary>
public sealed record WheelSlot(TypeItem Kind, int Num, int Prob, int[] Groups, TypeItem Replace);

/// <summary>
/// Everything the economy is made of, read from the shipped content: the design tables (through
/// the exporter's own parser, so the cells mean what they mean to the build), the remote
/// settings' defaults, the wheel's slots and price, the visitor reward table of the town scene
/// and the game's constants.
/// </summary>
public sealed record EconomyInputs
{
    public required StageRow[] Stages { get; init; }
    public required Building[] Buildings { get; init; }
    public required List<RewardHudItem> VisitorRewards { get; init; }
    public required WheelSlot[] Wheel { get; init; }
    /// <summary>Diamonds a paid spin costs.</summary>
    public int SpinCost { get; init; } = TurntablePanelTemplate.Cost;
    /// <summary>Won stages per free spin (remote setting game_Victor_turntable).</summary>
    public int WinsPerFreeSpin { get; init; }
    /// <summary>Returns home per visitor reward (remote setting game_random_reward).</summary>
    public int ReturnsPerVisitor { get; init; }
    /// <summary>Diamonds the bubble game's diamond bubbles put in the pot when every one is tapped.</summary>
    public double BubblePot { get; init; }
    /// <summary>Diamonds a won bubble game pays on top of the pot, and the game's length in seconds.</summary>
    public int BubbleBase { get; init; }
    public double BubbleSeconds { get; init; } = 120;
    public int StartGold { get; init; } = GameConstant.init_gold;
    public int StartDiamonds { get; init; } = GameConstant.init_diamond;
    public int StartActionPoints { get; init; } = GameConstant.init_action;

    /// <summary>Reads <paramref name="contentDir"/> (the repository's content folder, or a copy).</summary>
    public static EconomyInputs Load(string contentDir)
    {
        var tables = TableExporter.ParseAll(Path.Combine(contentDir, "Tables"));
        var remote = ReadRemoteDefaults(Path.Combine(contentDir, "Settings", "remote_config.json"));
        var bubbles = new BubblePanel();
        return new EconomyInputs
        {
            Stages = ReadStages(tables["StageConfig"]),
            Buildings = ReadBuildings(tables["BuildsConfig"], tables["AttrConfig"]),
            VisitorRewards = DemoTown.VisitorRewards(),
            Wheel = TurntablePanelTemplate.Prizes().Select(p => new WheelSlot(p.type, p.num, p.prob, p.groups ?? [], p.replaceType)).ToArray(),
            WinsPerFreeSpin = remote.GetValueOrDefault("game_Victor_turntable"),
            ReturnsPerVisitor = remote.GetValueOrDefault("game_random_reward"),
            BubblePot = ReadBubblePot(tables["BubbleConfig"], bubbles.time),
            BubbleBase = bubbles.baseDiamondScore,
            BubbleSeconds = bubbles.time,
        };
    }

    static int Col(ParsedTable t, string name) => Array.FindIndex(t.Columns, c => c.Name == name);

    static StageRow[] ReadStages(ParsedTable t)
    {
        int id = Col(t, "id"), time = Col(t, "time"), gold = Col(t, "gold"), diamond = Col(t, "diamond");
        return t.Rows.Select(r => new StageRow((int)r.Cells[id], (int)r.Cells[time], (int)r.Cells[gold], (int)r.Cells[diamond]))
            .OrderBy(s => s.Id).ToArray();
    }

    static Building[] ReadBuildings(ParsedTable builds, ParsedTable attrs)
    {
        int sub = Col(attrs, "sub_id"), cost = Col(attrs, "cost"), time = Col(attrs, "time"), output = Col(attrs, "output");
        var levels = attrs.Rows.GroupBy(r => (int)r.Cells[sub])
            .ToDictionary(g => g.Key, g => g.Select(r => new Level((int)r.Cells[cost], (int)r.Cells[time], (int)r.Cells[output])).ToArray());
        int id = Col(builds, "id"), type = Col(builds, "type_id"), group = Col(builds, "group"), name = Col(builds, "name"),
            limit = Col(builds, "lvLimit"), gold = Col(builds, "goldUnlock"), diamond = Col(builds, "diamondUnlock"),
            special = Col(builds, "specialUnlock"), attr = Col(builds, "attrConfig");
        return builds.Rows.Select(r => new Building((int)r.Cells[id], (int)r.Cells[type], (int)r.Cells[group], (string)r.Cells[name],
                (int)r.Cells[limit], (int)r.Cells[gold], (int)r.Cells[diamond], (string)r.Cells[special],
                levels.GetValueOrDefault((int)r.Cells[attr]) ?? []))
            .ToArray();
    }

    /// <summary>
    /// The pot of a full bubble game: each diamond stream makes a bubble every interval from its
    /// mean start to its mean end (within the game's length).
    /// </summary>
    static double ReadBubblePot(ParsedTable t, double gameSeconds)
    {
        int type = Col(t, "type"), life = Col(t, "lifeRange"), end = Col(t, "endLifeRange"), interval = Col(t, "interval"), score = Col(t, "score");
        double pot = 0;
        foreach (var (_, cells) in t.Rows)
        {
            if ((int)cells[type] != 4) continue;
            int[] a = (int[])cells[life], b = (int[])cells[end];
            double from = (a[0] + a[1] - 1) / 2.0, to = Math.Min(gameSeconds, (b[0] + b[1] - 1) / 2.0);
            pot += Math.Max(0, Math.Floor((to - from) / (float)cells[interval])) * (int)cells[score];
        }
        return pot;
    }

    static Dictionary<string, int> ReadRemoteDefaults(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.EnumerateObject().Where(p => p.Value.ValueKind == JsonValueKind.Number)
            .ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    /// <summary>Seconds per regenerated action point and the cap of regeneration.</summary>
    public static (int Period, int Cap) ActionPoints => (MainGame.ActionPointPeriod, MainGame.ActionPointCap);
}
