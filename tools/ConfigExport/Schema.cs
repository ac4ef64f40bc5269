namespace Digtown.ConfigExport;

/// <summary>The kinds of cell a table column can hold, each written in its record encoding.</summary>
public enum CellKind { Int, Float, Bool, String, IntArray, FloatArray, StringArray, GroupRef }

/// <summary>One column: the record field's name, its kind and, for a group reference, the class it names.</summary>
public sealed record Column(string Name, CellKind Kind, string? RefClass = null);

/// <summary>
/// The layouts of the record classes, column by column in the order the records read their
/// fields. Tables must have exactly these headers; the round-trip tests read every exported
/// table back through the game's own record classes, so a layout changed on one side only fails.
/// </summary>
public static class Schema
{
    static Column I(string name) => new(name, CellKind.Int);
    static Column F(string name) => new(name, CellKind.Float);
    static Column B(string name) => new(name, CellKind.Bool);
    static Column S(string name) => new(name, CellKind.String);
    static Column IA(string name) => new(name, CellKind.IntArray);
    static Column FA(string name) => new(name, CellKind.FloatArray);
    static Column SA(string name) => new(name, CellKind.StringArray);
    static Column Ref(string name, string refClass) => new(name, CellKind.GroupRef, refClass);

    static readonly Column[] Wearable = [I("id"), I("sub_id"), S("name"), I("gold"), S("res"), S("icon")];

    public static readonly IReadOnlyDictionary<string, Column[]> Tables = new Dictionary<string, Column[]>
    {
        ["AssetsConfig"] = [I("id"), S("path")],
        ["AttrConfig"] = [I("id"), I("sub_id"), I("cost"), I("time"), I("output"), S("icon"), S("res")],
        ["BallConfig"] = [I("id"), S("path")],
        ["BallGlobalConfig"] =
        [
            I("id"), F("ball_wait_time_addforce"), F("random_force_x_min"), F("random_force_x_max"),
            F("random_force_y_min"), F("random_force_y_max"), F("ball_boom_time_min"), F("ball_boom_time_max"),
            F("wait_complete_panel"), I("loop_force_time"), F("loop_duration"),
        ],
        ["BubbleConfig"] =
        [
            I("id"), I("sub_id"), I("type"), IA("lifeRange"), IA("endLifeRange"), F("interval"),
            FA("speed"), FA("scale"), I("score"), I("soundID"), I("effectID"),
        ],
        ["BuildsConfig"] =
        [
            I("id"), I("sub_id"), I("type_id"), I("group"), S("name"), I("lvLimit"), S("icon"), S("mask"),
            S("res"), I("goldUnlock"), I("diamondUnlock"), S("specialUnlock"), Ref("attrConfig", "AttrConfig"),
        ],
        ["FragmentConfig"] = [I("id"), I("sub_id"), S("name"), S("maxicon"), S("minicon"), SA("res"), I("dropProb")],
        ["HeadConfig"] = Wearable,
        ["NameConfig"] = [I("id"), I("sub_id"), S("name")],
        ["NecklaceConfig"] = Wearable,
        ["RoleskinsConfig"] = [I("id"), I("sub_id"), Ref("HeadConfig", "HeadConfig"), Ref("NecklaceConfig", "NecklaceConfig")],
        ["StageConfig"] =
        [
            I("id"), S("path"), I("win_ball_count_1"), I("win_ball_count_2"), I("win_ball_count_3"),
            F("win_wait_time"), I("time"), I("diamond"), I("gold"), S("config_prefab"), S("name"),
            B("use_common_background"), I("debrisProb"),
        ],
        ["TaskConfig"] =
        [
            I("id"), I("sub_id"), I("type_id"), I("event_id"), S("tips"), S("icon"), IA("reward"), I("conditionNum"),
        ],
        ["UiConfig"] =
        [
            I("id"), Ref("fragmentConfig", "FragmentConfig"), Ref("roleskinsConfig", "RoleskinsConfig"),
            Ref("nameConfig", "NameConfig"),
        ],
    };
}
