/*
 * Tests how ConfigMgr loads binary config tables, looks records up and links tables to each other.
 * Each test writes assets byte by byte into a DataFixture, then asks ConfigMgr.Instance for
 * records, which loads the table on first use and keeps it. Assets must therefore be written
 * before the first query of their type. Damaged, missing and unmarked tables are covered too,
 * including what later queries return after a failed load.
 */
using Digtown.Game.Data;
using Digtown.Game.Framework;

namespace Digtown.Game.Tests.Data;

public class ConfigMgrTests
{
    /// <summary>
    /// The format stores no field names, so these helpers must write values in exactly the order in
    /// which the record class reads them.
    /// </summary>
    static void Name(Stream s, int id, int subId, string? name)
    {
        Util.WriteInt(s, id);
        Util.WriteInt(s, subId);
        Util.WriteString(s, name);
    }

    static void Attr(Stream s, int id, int subId, int cost)
    {
        Util.WriteInt(s, id);
        Util.WriteInt(s, subId);
        Util.WriteInt(s, cost);
        Util.WriteInt(s, 60);
        Util.WriteInt(s, 5);
        Util.WriteString(s, "icon" + id);
        Util.WriteString(s, "res" + id);
    }

    /// <summary>
    /// The last value is a group key: it selects the AttrConfig records whose sub_id equals it, not
    /// a record by id.
    /// </summary>
    static void Build(Stream s, int id, int attrKey)
    {
        Util.WriteInt(s, id);
        Util.WriteInt(s, 1);
        Util.WriteInt(s, 1);
        Util.WriteInt(s, 1);
        Util.WriteString(s, "B" + id);
        Util.WriteInt(s, 3);
        Util.WriteString(s, "icon");
        Util.WriteString(s, "mask");
        Util.WriteString(s, null);
        Util.WriteInt(s, 100);
        Util.WriteInt(s, 0);
        Util.WriteString(s, null);
        Util.WriteInt(s, attrKey);
    }

    /// <summary>A record class without the asset mark.</summary>
    sealed class UnmarkedConfig : BaseConfig
    {
        public override void Serialize(byte[] data, ref int pos) => _id = Util.ReadIntU(data, ref pos);
        protected override IEnumerable<(string, object?)> TextFields() => [];
    }

    /// <summary>
    /// Lookups in an empty table give null or an empty sequence; they do not throw.
    /// </summary>
    [Fact]
    public void An_empty_table_has_no_records()
    {
        using var f = new DataFixture();
        f.WriteTable("NameConfig", 0, _ => { });
        var mgr = ConfigMgr.Instance;
        Assert.Equal(0, mgr.GetConfigSize<NameConfig>());
        Assert.Empty(mgr.GetAllConfig<NameConfig>());
        Assert.Null(mgr.GetConfig<NameConfig>(1));
        Assert.Null(mgr.FindConfig<NameConfig>(0));
    }

    [Fact]
    public void Records_keep_file_order_and_the_first_of_a_duplicate_id_wins()
    {
        using var f = new DataFixture();
        f.WriteTable("NameConfig", 4, s =>
        {
            Name(s, 9, 3, "nine");
            Name(s, 5, 1, "five");
            Name(s, 3, 7, "three");
            // Repeats id 5, so it is dropped and logged as an error. Its sub_id of 3 must not show
            // up in the group lookup below, which finds only id 9.
            Name(s, 5, 3, "again");
        });
        var mgr = ConfigMgr.Instance;
        Assert.Equal(3, mgr.GetConfigSize<NameConfig>());
        Assert.Equal([9, 5, 3], mgr.GetAllConfig<NameConfig>().Select(r => r.id));
        Assert.Equal("five", mgr.GetConfig<NameConfig>(5)!.name);
        Assert.Equal(9, mgr.FindConfig<NameConfig>(3)!.id);
        Assert.Equal([9], mgr.FindConfigArray<NameConfig>(3).Select(r => r.id));
        Assert.Empty(mgr.FindConfigArray<NameConfig>(42));
        Assert.Contains(f.Errors, e => e.EndsWith("存在重复配置:id:5\n sub_id:3\n name:again"));
    }

    /// <summary>
    /// Build 1 has key 1 and gets records 12, 11 and 13 in file order, while 99 belongs to group 2.
    /// Key 8 matches nothing and gives an empty list, not null.
    /// </summary>
    [Fact]
    public void Group_references_load_the_other_table_and_keep_its_file_order()
    {
        using var f = new DataFixture();
        f.WriteTable("AttrConfig", 4, s =>
        {
            Attr(s, 12, 1, 200);
            Attr(s, 99, 2, 1);
            Attr(s, 11, 1, 100);
            Attr(s, 13, 1, 0);
        });
        f.WriteTable("BuildsConfig", 2, s =>
        {
            Build(s, 1, 1);
            Build(s, 2, 8);
        });
        var build = ConfigMgr.Instance.GetConfig<BuildsConfig>(1)!;
        Assert.Equal([12, 11, 13], build.attrConfig.Select(a => a.id));
        Assert.Equal([200, 100, 0], build.attrConfig.Select(a => a.cost));
        Assert.Empty(ConfigMgr.Instance.GetConfig<BuildsConfig>(2)!.attrConfig);
        Assert.Null(build.res);
        Assert.Equal("icon", build.icon);
    }

    /// <summary>
    /// The links run two levels deep: the UI record's key 2 picks the wardrobe with sub_id 2, whose
    /// own key 4 picks the hat with sub_id 4. The necklace table has no records, so that group is
    /// empty.
    /// </summary>
    [Fact]
    public void The_ui_table_loads_pictures_wardrobes_with_their_items_and_names()
    {
        using var f = new DataFixture();
        f.WriteTable("FragmentConfig", 1, s =>
        {
            Util.WriteInt(s, 1); Util.WriteInt(s, 1); Util.WriteString(s, "Pic");
            Util.WriteString(s, "max"); Util.WriteString(s, "min");
            Util.WriteStringArray(s, ["p1", "p2"]); Util.WriteInt(s, 10);
        });
        f.WriteTable("HeadConfig", 1, s =>
        {
            Name(s, 1, 4, "Hat"); Util.WriteInt(s, 50); Util.WriteString(s, "res"); Util.WriteString(s, "icon");
        });
        f.WriteTable("NecklaceConfig", 0, _ => { });
        f.WriteTable("RoleskinsConfig", 1, s =>
        {
            Util.WriteInt(s, 1); Util.WriteInt(s, 2); Util.WriteInt(s, 4); Util.WriteInt(s, 4);
        });
        f.WriteTable("NameConfig", 2, s => { Name(s, 1, 1, "Mia"); Name(s, 2, 1, "Leo"); });
        f.WriteTable("UiConfig", 1, s => { Util.WriteInt(s, 1); Util.WriteInt(s, 1); Util.WriteInt(s, 2); Util.WriteInt(s, 1); });

        var ui = ConfigMgr.Instance.GetConfig<UiConfig>(1)!;
        Assert.Equal(new[] { "p1", "p2" }, ui.fragmentConfig.Single().res);
        Assert.Equal("Hat", ui.roleskinsConfig.Single().HeadConfig.Single().name);
        Assert.Empty(ui.roleskinsConfig.Single().NecklaceConfig);
        Assert.Equal(["Mia", "Leo"], ui.nameConfig.Select(n => n.name!));
    }

    [Fact]
    public void A_truncated_table_raises_and_keeps_the_records_before_the_break()
    {
        using var f = new DataFixture();
        f.WriteTable("NameConfig", 3, s =>
        {
            Name(s, 1, 1, "a");
            Name(s, 2, 1, "b");
            Util.WriteInt(s, 3);
            Util.WriteInt(s, 1);
            // Announces a string of 50 bytes with none following, so the third record breaks off
            // in the middle.
            Util.WriteInt(s, 50);
        });
        var e = Assert.Throws<InvalidDataException>(() => ConfigMgr.Instance.GetConfig<NameConfig>(1));
        Assert.Contains("record 3 of 3", e.Message);
        // The failed load is not repeated: later queries answer from the two records read before
        // the break.
        Assert.Equal(2, ConfigMgr.Instance.GetConfigSize<NameConfig>());
        Assert.Equal("b", ConfigMgr.Instance.GetConfig<NameConfig>(2)!.name);
    }

    /// <summary>
    /// The count is checked first, so the valid record behind it is not read. The second query
    /// returns 0 and does not throw again.
    /// </summary>
    [Fact]
    public void A_negative_record_count_is_refused_before_reading()
    {
        using var f = new DataFixture();
        f.WriteTable("NameConfig", -1, s => Name(s, 1, 1, "a"));
        Assert.Throws<InvalidDataException>(() => ConfigMgr.Instance.GetConfigSize<NameConfig>());
        Assert.Equal(0, ConfigMgr.Instance.GetConfigSize<NameConfig>());
    }

    /// <summary>
    /// The count is only an upper bound for the loop. Reading fails at record 3, where the data
    /// ends, and the two complete records stay available.
    /// </summary>
    [Fact]
    public void A_count_larger_than_the_data_keeps_the_records_that_are_there()
    {
        using var f = new DataFixture();
        f.WriteTable("NameConfig", 1_000_000, s =>
        {
            Name(s, 1, 1, "a");
            Name(s, 2, 1, "b");
        });
        var e = Assert.Throws<InvalidDataException>(() => ConfigMgr.Instance.GetConfigSize<NameConfig>());
        Assert.Contains("record 3 of 1000000", e.Message);
        Assert.Equal(["a", "b"], ConfigMgr.Instance.GetAllConfig<NameConfig>().Select(n => n.name!));
    }

    /// <summary>
    /// The first query marks the table as handled even though it throws, so the second one simply
    /// finds no record.
    /// </summary>
    [Fact]
    public void A_missing_asset_raises_once_then_the_table_stays_empty()
    {
        using var f = new DataFixture();
        Assert.Throws<FileNotFoundException>(() => ConfigMgr.Instance.GetConfig<StageConfig>(1));
        Assert.Null(ConfigMgr.Instance.GetConfig<StageConfig>(1));
    }

    /// <summary>
    /// Without the mark there is no asset to look for. This case is logged and not thrown, unlike a
    /// missing file.
    /// </summary>
    [Fact]
    public void A_class_without_its_asset_mark_logs_and_stays_empty()
    {
        using var f = new DataFixture();
        Assert.Equal(0, ConfigMgr.Instance.GetConfigSize<UnmarkedConfig>());
        Assert.Contains(f.Errors, e => e.EndsWith("加载配置失败:" + typeof(UnmarkedConfig).FullName));
    }

    [Fact]
    public void Clearing_reads_new_records_and_the_uncached_load_keeps_nothing()
    {
        using var f = new DataFixture();
        f.WriteTable("NameConfig", 1, s => Name(s, 1, 1, "a"));
        var mgr = ConfigMgr.Instance;
        var first = mgr.GetConfig<NameConfig>(1);
        var fresh = mgr.LoadConfigNoCache<NameConfig>();
        // The uncached load builds new record objects keyed by id and leaves the cached ones in
        // place. ClearConfig is what makes the next query read the asset again.
        Assert.NotSame(first, fresh[1]);
        Assert.Same(first, mgr.GetConfig<NameConfig>(1));
        mgr.ClearConfig();
        var second = mgr.GetConfig<NameConfig>(1);
        Assert.NotSame(first, second);
        Assert.Equal("a", second!.name);
    }

    /// <summary>
    /// Stage records have no sub_id: the path follows the id directly. The background flag is a
    /// single byte, passed raw so that values other than 0 and 1 can be tried.
    /// </summary>
    static byte[] StageRecord(int id, byte background)
    {
        var s = new MemoryStream();
        Util.WriteInt(s, id);
        Util.WriteString(s, "Stages/Stage04");
        foreach (int v in new[] { 10, 20, 30 }) Util.WriteInt(s, v);
        Util.WriteFloat(s, 1.5f);
        Util.WriteInt(s, 90);
        Util.WriteInt(s, 0);
        Util.WriteInt(s, 160);
        Util.WriteString(s, "Prefabs/StageCommonConfig");
        Util.WriteString(s, "名字");
        Util.WriteByte(s, background);
        Util.WriteInt(s, 30);
        return s.ToArray();
    }

    [Fact]
    public void A_stage_record_takes_37_bytes_plus_its_three_strings()
    {
        using var f = new DataFixture();
        byte[] first = StageRecord(4, 7), second = StageRecord(5, 0);
        // The fixed part is nine 4-byte values and one flag byte, 37 in all. Each string adds a
        // 4-byte length and its UTF-8 bytes; the two Chinese characters take 3 each, hence 6.
        Assert.Equal(37 + (4 + 14) + (4 + 25) + (4 + 6), first.Length);
        // The first four bytes are the record count 2, lowest byte first. Reading the second
        // record correctly shows that the first consumed exactly its own length.
        f.WriteAsset("StageConfig", [2, 0, 0, 0, .. first, .. second]);

        var stage = ConfigMgr.Instance.GetConfig<StageConfig>(4)!;
        // The flag was written as 7, so a nonzero byte other than 1 also counts as true.
        Assert.True(stage.use_common_background);
        Assert.False(ConfigMgr.Instance.GetConfig<StageConfig>(5)!.use_common_background);
        Assert.Equal((30, 90, 160, 1.5f, "名字"), (stage.win_ball_count_3, stage.time, stage.gold, stage.win_wait_time, stage.name));
        Assert.Equal(
            "id:4\n path:Stages/Stage04\n win_ball_count_1:10\n win_ball_count_2:20\n win_ball_count_3:30\n win_wait_time:1.5\n time:90\n diamond:0\n gold:160\n config_prefab:Prefabs/StageCommonConfig\n name:名字\n use_common_background:True\n debrisProb:30",
            stage.ToString());
    }

    [Fact]
    public void The_text_form_lists_fields_and_names_arrays_by_type()
    {
        using var f = new DataFixture();
        f.WriteTable("NameConfig", 1, s => Name(s, 3, 1, "A"));
        f.WriteTable("AttrConfig", 1, s => Attr(s, 11, 1, 100));
        f.WriteTable("BuildsConfig", 1, s => Build(s, 1, 1));
        Assert.Equal("id:3\n sub_id:1\n name:A", ConfigMgr.Instance.GetConfig<NameConfig>(3)!.ToString());
        string build = ConfigMgr.Instance.GetConfig<BuildsConfig>(1)!.ToString();
        // A null string prints as nothing after the colon, while an array prints as its element
        // type and length, not its contents.
        Assert.Contains("\n res:\n", build);
        Assert.EndsWith("\n attrConfig:AttrConfig[1]", build);
    }
}
