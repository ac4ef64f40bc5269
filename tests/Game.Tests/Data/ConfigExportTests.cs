/*
 * Tests the exporter that turns tab-separated tables into the binary assets the game loads. Good
 * tables are parsed, encoded, written into a DataFixture and read back through ConfigMgr, so
 * writer and reader are checked against each other. Bad tables must stop with a TableException
 * giving file, row, column and reason. Tests that need a whole set of tables work on a temporary
 * copy of the repository's own, change one file and remove the copy at the end.
 */
using Digtown.ConfigExport;
using Digtown.Game.Data;
using Digtown.Game.Framework;

namespace Digtown.Game.Tests.Data;

public class ConfigExportTests
{
    const string Tab = "\t";

    /// <summary>
    /// Rows are written with | for legibility and turned into tabs here, so a test cell cannot
    /// itself contain that character.
    /// </summary>
    static string Table(params string[] rows) => string.Join("\n", rows.Select(r => r.Replace("|", Tab))) + "\n";

    /// <summary>
    /// The comment and blank lines yield no records, and the ids come back in file order, 7 then 2,
    /// not sorted. An empty list cell reads back as an empty array.
    /// </summary>
    [Fact]
    public void An_exported_table_reads_back_through_its_record_class()
    {
        using var f = new DataFixture();
        var table = TableExporter.Parse("BubbleConfig.tsv", Table(
            "# a comment line",
            "id|sub_id|type|lifeRange|endLifeRange|interval|speed|scale|score|soundID|effectID",
            "",
            "7|1|4|2,3|30,31|0.5|100,200.5|0.8,1|3|1019|7",
            "2|1|1|||1|||0|0|0"));
        f.WriteAsset("BubbleConfig", TableExporter.Encode(table));

        var all = ConfigMgr.Instance.GetAllConfig<BubbleConfig>();
        Assert.Equal([7, 2], all.Select(b => b.id));
        var b = all[0];
        Assert.Equal((4, 0.5f, 3, 1019, 7), (b.type, b.interval, b.score, b.soundID, b.effectID));
        Assert.Equal([2, 3], b.lifeRange);
        Assert.Equal([30, 31], b.endLifeRange);
        Assert.Equal([100f, 200.5f], b.speed);
        Assert.Equal([0.8f, 1f], b.scale);
        Assert.Empty(all[1].lifeRange);
    }

    /// <summary>
    /// In the cell, backslash and n become a line break and %1 becomes a comma. An empty cell reads
    /// back as null, and the spaces around list elements are trimmed.
    /// </summary>
    [Fact]
    public void Text_cells_are_written_as_the_game_writes_text()
    {
        using var f = new DataFixture();
        var table = TableExporter.Parse("FragmentConfig.tsv", Table(
            "id|sub_id|name|maxicon|minicon|res|dropProb",
            "1|1|Sea\\nside%1 town||mini|a, b ,c|40"));
        f.WriteAsset("FragmentConfig", TableExporter.Encode(table));
        var pic = ConfigMgr.Instance.GetConfig<FragmentConfig>(1)!;
        Assert.Equal("Sea\nside, town", pic.name);
        Assert.Null(pic.maxicon);
        Assert.Equal(new[] { "a", "b", "c" }, pic.res);
    }

    /// <summary>
    /// Rows and columns count from 1, and the header and comment lines count as rows: the second id
    /// 4 is on row 4 because "# gap" takes row 3. For a missing cell or header name, the column is
    /// the place where it was due.
    /// </summary>
    public static TheoryData<string, string, int, int, string> BadTables => new()
    {
        { "NameConfig.tsv", Table("id|sub_id|name", "1|one|Mia"), 2, 2, "sub_id: 'one' is not an int" },
        { "NameConfig.tsv", Table("id|sub_id|name", "1|1"), 2, 3, "column name is missing" },
        { "NameConfig.tsv", Table("id|sub_id|name", "1|1|Mia|extra"), 2, 4, "the row has 4 cells, the header 3" },
        { "NameConfig.tsv", Table("id|name|sub_id", "1|Mia|1"), 1, 2, "the header names name where sub_id is due" },
        { "NameConfig.tsv", Table("id|sub_id"), 1, 3, "the header lacks column name" },
        { "NameConfig.tsv", Table("id|sub_id|name", "4|1|Mia", "# gap", "4|1|Leo"), 4, 1, "id 4 is already used on row 2" },
        { "NameConfig.tsv", "", 1, 1, "the header row is missing" },
        { "StageConfig.tsv", Table("id|path|win_ball_count_1|win_ball_count_2|win_ball_count_3|win_wait_time|time|diamond|gold|config_prefab|name|use_common_background|debrisProb",
            "1|p|1|2|3|1.5|60|0|100|c|n|yes|0"), 2, 12, "use_common_background: 'yes' is not true or false" },
        { "BubbleConfig.tsv", Table("id|sub_id|type|lifeRange|endLifeRange|interval|speed|scale|score|soundID|effectID",
            "1|1|1|0,2|9,10|0.5|1,fast|1,1|1|1|1"), 2, 7, "speed: element 'fast' is not a number" },
        { "Unknown.tsv", Table("id"), 1, 1, "there is no record class named Unknown" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void Bad_cells_stop_the_export_naming_file_row_and_column(string file, string text, int row, int column, string reason)
    {
        var e = Assert.Throws<TableException>(() => TableExporter.Parse(file, text));
        Assert.Equal((file, row, column, reason), (e.File, e.Row, e.Column, e.Reason));
        Assert.Equal($"{file}({row},{column}): {reason}", e.Message);
    }

    /// <summary>
    /// The thirteenth cell, 77, must match the sub_id of some AttrConfig record. This needs the
    /// other table, so the test goes through Export with the full set. The added text has no
    /// leading line break and relies on the shipped file ending with one.
    /// </summary>
    [Fact]
    public void A_group_key_that_names_no_record_is_refused()
    {
        string dir = CopyOfShippedTables();
        File.AppendAllText(Path.Combine(dir, "BuildsConfig.tsv"), "99\t1\t1\t1\tGhost\t1\ti\tm\t\t1\t0\t\t77\n");
        var e = Assert.Throws<TableException>(() => TableExporter.Export(dir, Path.Combine(dir, "out")));
        Assert.EndsWith("BuildsConfig.tsv", e.File);
        Assert.Equal((13, "attrConfig: no AttrConfig record has sub_id 77"), (e.Column, e.Reason));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_missing_table_is_refused_and_a_full_set_writes_every_asset()
    {
        string dir = CopyOfShippedTables();
        var written = TableExporter.Export(dir, Path.Combine(dir, "out"));
        // Each schema key is the exact file name of one asset, without an extension. Both sides
        // are sorted, so the order of writing does not matter.
        Assert.Equal(Schema.Tables.Keys.Order(), written.Select(Path.GetFileName).Order());
        File.Delete(Path.Combine(dir, "UiConfig.tsv"));
        var e = Assert.Throws<TableException>(() => TableExporter.Export(dir, Path.Combine(dir, "out2")));
        Assert.Equal("the table is missing", e.Reason);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_command_line_reports_a_bad_cell_in_the_build_error_form()
    {
        string dir = CopyOfShippedTables();
        File.AppendAllText(Path.Combine(dir, "NameConfig.tsv"), "x\t1\tBad\n");
        var error = new StringWriter();
        // Console.Error belongs to the whole process, so it is put back in the finally block even
        // when the call throws.
        var saved = Console.Error;
        Console.SetError(error);
        int code;
        // The program's entry point runs inside the test process. The string array is wrapped in
        // an object array because Invoke expects one element per parameter, and the boxed return
        // value is the exit code.
        try { code = (int)typeof(TableExporter).Assembly.EntryPoint!.Invoke(null, [new[] { dir, Path.Combine(dir, "out") }])!; }
        finally { Console.SetError(saved); }
        Assert.Equal(1, code);
        // The row is left open because it depends on how many rows the shipped table has; the bad
        // id is in column 1.
        Assert.Matches(@"NameConfig\.tsv\(\d+,1\): error CFG001: id: 'x' is not an int", error.ToString());
        Directory.Delete(dir, recursive: true);
    }

    internal static string ShippedTables
    {
        get
        {
            // Climbs from the test binaries to the first folder holding both the solution file and
            // the tables, so that a folder with only one of them is not taken for the repository
            // root.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                string tables = Path.Combine(dir.FullName, "content", "Tables");
                if (File.Exists(Path.Combine(tables, "StageConfig.tsv")) && File.Exists(Path.Combine(dir.FullName, "Digtown.sln")))
                    return tables;
            }
            throw new DirectoryNotFoundException("content/Tables of the repository not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// Each call gets its own folder, so a test may append to or delete tables without touching the
    /// repository or another test's copy.
    /// </summary>
    static string CopyOfShippedTables()
    {
        string dir = Path.Combine(Path.GetTempPath(), "digtown-tables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        foreach (string file in Directory.EnumerateFiles(ShippedTables, "*.tsv"))
            File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
        return dir;
    }
}
