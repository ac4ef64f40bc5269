using Digtown.ConfigExport;
using Digtown.Economy;

// Economy [--content DIR] [--stages N] [--videos LIST] [--fill-stages] [--readme]
//   prints the simulated town, stage by stage, without videos and with the videos LIST names
//   (comma-separated: StageGold, Buildings, WheelPrizes, BubbleGame; default All);
//   --fill-stages writes every stage row's gold and diamond by the formulas;
//   --readme puts the printed tables into content/Tables/README.md between its economy marks.
string? content = null;
int stages = 40;
bool fill = false, readme = false;
var watched = Videos.All;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--content" when i + 1 < args.Length: content = args[++i]; break;
        case "--stages" when i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n > 0: stages = n; i++; break;
        case "--fill-stages": fill = true; break;
        case "--readme": readme = true; break;
        case "--videos" when i + 1 < args.Length && Enum.TryParse(args[i + 1], out Videos v): watched = v; i++; break;
        default:
            Console.Error.WriteLine("usage: Economy [--content DIR] [--stages N] [--videos LIST] [--fill-stages] [--readme]");
            return 2;
    }
}
content ??= FindContent();
if (content == null)
{
    Console.Error.WriteLine("Economy: no content folder here or above; name it with --content DIR");
    return 2;
}
try
{
    if (fill)
    {
        string table = Path.Combine(content, "Tables", "StageConfig.tsv");
        var (text, changed) = StageRewards.Fill(File.ReadAllText(table));
        File.WriteAllText(table, text);
        Console.Error.WriteLine($"Economy: {changed} gold and diamond cells of {table} rewritten");
    }
    string report = Report.Write(EconomyInputs.Load(content), stages, watched);
    if (readme)
    {
        string path = Path.Combine(content, "Tables", "README.md");
        File.WriteAllText(path, ReadmeBlock.Replace(File.ReadAllText(path), report));
        Console.Error.WriteLine($"Economy: the tables of {path} rewritten");
    }
    else
    {
        Console.Write(report);
    }
    return 0;
}
catch (Exception e) when (e is TableException or IOException or FormatException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine($"Economy: {e.Message}");
    return 1;
}

static string? FindContent()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
    {
        string candidate = Path.Combine(dir.FullName, "content", "Tables");
        if (Directory.Exists(candidate)) return Path.GetDirectoryName(candidate);
    }
    return null;
}
