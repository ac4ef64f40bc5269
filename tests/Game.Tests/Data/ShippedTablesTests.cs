/*
 * Checks the shipped design tables in two ways: against the rows that TableExporter parses, and
 * against the rules that the values must satisfy. Both tests open a DataFixture with the shipped
 * content and then read records through ConfigMgr. The first finds record classes and properties
 * by name through reflection, so a new table or column is covered without editing it. The second
 * holds concrete ids, counts and ranges, which have to change together with the tables.
 */
using System.Collections;
using Digtown.ConfigExport;
using Digtown.Game.Data;
using Digtown.Game.Framework;

namespace Digtown.Game.Tests.Data;

/// <summary>The design tables as the build exports them into the output's content folder.</summary>
public class ShippedTablesTests
{
    /// <summary>
    /// Keyed by the short class name, as the tables are. Two record classes with the same short
    /// name in different namespaces would make ToDictionary throw.
    /// </summary>
    static readonly Dictionary<string, Type> RecordTypes = typeof(BaseConfig).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(BaseConfig)) && !t.IsAbstract)
        .ToDictionary(t => t.Name);

    /// <summary>
    /// The record type is known only at run time, so the generic method is closed and called by
    /// reflection. An exception from inside it arrives wrapped in a TargetInvocationException.
    /// </summary>
    static BaseConfig[] AllRecords(Type type) =>
        ((IEnumerable)typeof(ConfigMgr).GetMethod(nameof(ConfigMgr.GetAllConfig))!.MakeGenericMethod(type)
            .Invoke(ConfigMgr.Instance, null)!).Cast<BaseConfig>().ToArray();

    [Fact]
    public void Every_exported_table_reads_back_cell_for_cell_through_its_record_class()
    {
        using var f = new DataFixture(shippedContent: true);
        var tables = TableExporter.ParseAll(ConfigExportTests.ShippedTables);
        // Works in both directions: a table without a record class fails, and so does a record
        // class without a table.
        Assert.Equal(RecordTypes.Keys.Order(), tables.Keys.Order());
        foreach (var table in tables.Values)
        {
            var records = AllRecords(RecordTypes[table.ClassName]);
            // Checked before the loop, because row r is compared with record r by position.
            Assert.Equal(table.Rows.Count, records.Length);
            for (int r = 0; r < records.Length; r++)
            {
                for (int c = 0; c < table.Columns.Length; c++)
                {
                    var column = table.Columns[c];
                    // Columns match properties by exact name. A column with no such property ends
                    // in a null reference here, not in an assertion message.
                    object? actual = records[r].GetType().GetProperty(column.Name)!.GetValue(records[r]);
                    object cell = table.Rows[r].Cells[c];
                    string where = $"{table.ClassName} row {table.Rows[r].Line} {column.Name}";
                    switch (column.Kind)
                    {
                        case CellKind.String:
                            // An empty text cell is expected as null, since the table reader gives
                            // null for a string of length zero.
                            Assert.True(((string)cell).Length == 0 ? actual == null : (string)cell == (string?)actual, where);
                            break;
                        case CellKind.GroupRef:
                            // The cell holds a group number, while the property holds the records
                            // of the other table whose sub_id equals it. With a cell of 5, the ids
                            // of the rows with sub_id 5 are expected, in row order.
                            var target = tables[column.RefClass!];
                            int sub = Array.FindIndex(target.Columns, t => t.Name == "sub_id");
                            var expected = target.Rows.Where(row => (int)row.Cells[sub] == (int)cell).Select(row => (int)row.Cells[0]);
                            Assert.True(expected.SequenceEqual(((BaseConfig[])actual!).Select(a => a.id)), where);
                            break;
                        case CellKind.IntArray or CellKind.FloatArray or CellKind.StringArray:
                            // Arrays compare by reference, so the elements are boxed and compared
                            // one by one.
                            Assert.True(((IEnumerable)cell).Cast<object>().SequenceEqual(((IEnumerable)actual!).Cast<object>()), where);
                            break;
                        default:
                            // Equals on boxed values also demands the same type: an int 1 does not
                            // equal a float 1.
                            Assert.True(cell.Equals(actual), $"{where}: {cell} != {actual}");
                            break;
                    }
                }
            }
        }
        // Catches problems that were logged while loading but threw nothing.
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_content_fits_the_rules_that_read_it()
    {
        using var f = new DataFixture(shippedContent: true);
        var mgr = ConfigMgr.Instance;

        int[] assetIds = [2, 3, 4, 6, 7, 8, 10, 21, 22, 23, 24, 1001, 1002, 1003, 1004, 1005, 1006, 1007, 1008, 1009, 1011, 1012, 1013, 1014, 1015, 1016, 1019, 1020, 1023, 1031, 1032, 1033, 1041, 1042, 1043, 1044, 1045, 1046];
        // The null-conditional access lets a missing record fail like an empty path, with the
        // asset id in the message.
        Assert.All(assetIds, id => Assert.False(string.IsNullOrEmpty(mgr.GetConfig<AssetsConfig>(id)?.path), $"asset {id}"));

        var stages = mgr.GetAllConfig<StageConfig>();
        Assert.Equal(Enumerable.Range(1, stages.Length), stages.Select(s => s.id)); // numbered without gaps
        Assert.All(stages, s =>
        {
            // The id is padded to two digits, so stage 7 must have the path Stages/Stage07.
            Assert.Equal($"Stages/Stage{s.id:00}", s.path);
            // The three ball counts must rise strictly from above zero, so equal neighbours fail.
            Assert.True(0 < s.win_ball_count_1 && s.win_ball_count_1 < s.win_ball_count_2 && s.win_ball_count_2 < s.win_ball_count_3);
            Assert.True(s.time > 0 && s.gold > 0 && !string.IsNullOrEmpty(s.config_prefab) && !string.IsNullOrEmpty(s.name));
        });
        Assert.InRange(mgr.GetConfig<BallGlobalConfig>(1)!.wait_complete_panel, 0.5f, 1.5f);
        Assert.NotEmpty(mgr.GetAllConfig<BallConfig>());

        // The result panel measures progress from the building with the id before; ids follow the unlock order.
        var production = mgr.GetAllConfig<BuildsConfig>().Where(b => b.type_id == 1).ToArray();
        var decorations = mgr.GetAllConfig<BuildsConfig>().Where(b => b.type_id == 2).ToArray();
        Assert.Equal(Enumerable.Range(1, production.Length), production.Select(b => b.id));
        Assert.InRange(production.Length, 9, 11);
        Assert.Equal(6, decorations.Length);
        // Zipping the list with itself shifted by one pairs each building with the next. The
        // limits must rise strictly, so 3 followed by 3 fails.
        Assert.True(production.Zip(production.Skip(1)).All(p => p.First.lvLimit < p.Second.lvLimit));
        Assert.All(production.Concat(decorations), b => Assert.InRange(b.lvLimit, 1, 20));
        Assert.All(production, b =>
        {
            Assert.InRange(b.attrConfig.Length, 3, 5);
            // A cost of zero may stand only in the last step; the steps before it must cost
            // something.
            Assert.Equal(0, b.attrConfig[^1].cost);
            Assert.All(b.attrConfig[..^1], a => Assert.True(a.cost > 0));
            Assert.All(b.attrConfig, a => Assert.True(a.time > 0 && a.output > 0 && a.res != null));
        });
        Assert.Contains(production, b => b.goldUnlock > 0);
        // Needs a building that is unlocked by diamonds with no gold price, besides one that has a
        // gold price.
        Assert.Contains(production, b => b.goldUnlock == 0 && b.diamondUnlock > 0);
        // Exactly one building has a special unlock, and the Single call further down depends on
        // it.
        Assert.Single(mgr.GetAllConfig<BuildsConfig>(), b => b.specialUnlock != null);

        var tasks = mgr.GetAllConfig<TaskConfig>();
        // Each event id from 1 to 6 must be used by some task, and no other id may occur.
        Assert.Equal(Enumerable.Range(1, 6), tasks.Select(t => t.event_id).Distinct().Order());
        Assert.Equal([1, 2], tasks.Select(t => t.type_id).Distinct().Order());
        Assert.All(tasks, t =>
        {
            Assert.Equal(2, t.reward.Length);
            // A reward is a pair. When its first number is 3, the second is a building id and must
            // exist in the buildings table.
            if (t.reward[0] == 3) Assert.NotNull(mgr.GetConfig<BuildsConfig>(t.reward[1]));
            Assert.True(t.conditionNum > 0);
        });
        var special = mgr.GetAllConfig<BuildsConfig>().Single(b => b.specialUnlock != null);
        // The building with the special unlock must be the reward of some task, or no task would
        // hand it out.
        Assert.Contains(tasks, t => t.reward[0] == 3 && t.reward[1] == special.id);

        var bubbles = mgr.GetAllConfig<BubbleConfig>();
        Assert.Equal([1, 2, 3, 4], bubbles.Select(b => b.type).Distinct().Order());
        // The ranges are pairs of low and high. Both life ranges need a real span, while speed and
        // scale may be fixed by two equal numbers.
        Assert.All(bubbles, b => Assert.True(b.lifeRange[0] < b.lifeRange[1] && b.endLifeRange[0] < b.endLifeRange[1]
            && b.speed[0] <= b.speed[1] && b.scale[0] <= b.scale[1] && b.interval > 0));

        var ui = mgr.GetConfig<UiConfig>(1)!;
        Assert.Equal([1, 2, 3, 4], ui.fragmentConfig.Select(p => p.id));
        Assert.All(ui.fragmentConfig, p => Assert.Equal(9, p.res.Length));
        Assert.NotEmpty(ui.nameConfig);
        Assert.Empty(ui.roleskinsConfig);
        // Sizes cannot be negative, so a sum of zero means that all three tables are empty.
        Assert.Equal(0, mgr.GetConfigSize<HeadConfig>() + mgr.GetConfigSize<NecklaceConfig>() + mgr.GetConfigSize<RoleskinsConfig>());
    }
}
