/*
 * Describes the stage pieces as data: which fields a type has, how each is typed, what applies
 * when it is absent, and how to build a new piece. Find turns a type name into its PieceSpec,
 * FieldsOf lists the fields to show, with the shared Placement ones first for a placed piece, and
 * Make returns a new JSON object for the stage tree. Defaults are kept as text, even for numbers
 * and points. A null default marks a required field, while an empty one marks a field that may be
 * left out and has no fixed value to show.
 */
using System.Text.Json.Nodes;

namespace Digtown.Editor.Document;

/// <summary>How a field's value is typed in the side panel and stored in the file.</summary>
public enum FieldKind { Number, Int, Bool, Text, Vec2, Ints, Points, Color, Object, Actions }

/// <summary>One field of a piece: its name, kind, the value the loader takes when it is absent (null: it is required) and a hint.</summary>
public sealed record FieldSpec(string Name, FieldKind Kind, string? Default, string Hint, FieldSpec[]? Fields = null);

/// <summary>A piece type: its fields and what a new one holds.</summary>
public sealed record PieceSpec(string Type, string Label, bool Placed, FieldSpec[] Fields, Func<JsonObject> Make)
{
    /// <summary>
    /// Matches the exact name, case included, among the type's own fields only. Placement fields
    /// are not in this array, so asking a Bomb for "position" gives null; use PieceSchema.FieldsOf
    /// when those count too.
    /// </summary>
    public FieldSpec? Field(string name) => Fields.FirstOrDefault(f => f.Name == name);
}

/// <summary>
/// The fields of every level piece as the stage loader reads them (src/Game/stage/BuiltinPieces.cs
/// and LevelPieces.cs), so the editor can offer each one with its default. A test builds a stage
/// from every type's new piece with every field set, which keeps this list and the loader in step.
/// </summary>
public static class PieceSchema
{
    /// <summary>
    /// This and the next five shorthands differ only in the kind they set. Pass null as def for a
    /// required field. Kinds with no shorthand, such as Object, Points and Actions, are built with
    /// new in the table.
    /// </summary>
    static FieldSpec N(string name, string? def, string hint) => new(name, FieldKind.Number, def, hint);
    /// <summary>
    /// The default may be empty text even for a whole number: wakeSkin uses "" to say that no look
    /// is set.
    /// </summary>
    static FieldSpec I(string name, string? def, string hint) => new(name, FieldKind.Int, def, hint);
    /// <summary>
    /// Here def cannot be null, so a yes/no field made this way is never required; it is "true" or
    /// "false" as text.
    /// </summary>
    static FieldSpec B(string name, string def, string hint) => new(name, FieldKind.Bool, def, hint);
    static FieldSpec T(string name, string? def, string hint) => new(name, FieldKind.Text, def, hint);
    /// <summary>
    /// Both numbers share one string, parted by a comma: "0.8, 1.5" is a smallest scale of 0.8 and
    /// a largest of 1.5 for the generator's size, and x then y for an offset.
    /// </summary>
    static FieldSpec V(string name, string? def, string hint) => new(name, FieldKind.Vec2, def, hint);
    /// <summary>
    /// A list of whole numbers in one string: "10, 0" stands for the two layers 10 and 0, and ""
    /// for an empty list.
    /// </summary>
    static FieldSpec L(string name, string? def, string hint) => new(name, FieldKind.Ints, def, hint);

    /// <summary>What every placed piece takes.</summary>
    public static readonly FieldSpec[] Placement =
    [
        V("position", null, "where it stands, in stage units"),
        N("angle", "0", "turn in degrees, counter-clockwise"),
        B("active", "true", "off: it waits for a trigger to switch it on"),
        T("id", "", "a name other pieces refer to"),
    ];

    /// <summary>
    /// Used twice in All: as the own fields of BallGenerator and, with one default altered, as the
    /// nested fields of BigBall's generator. It must stay above All, because static fields are
    /// initialised in the order they are written and All reads this array while being built.
    /// </summary>
    static readonly FieldSpec[] Generator =
    [
        I("ballId", "5", "ball of the ball table (5: plain, dressed by skins)"),
        I("count", null, "how many balls"),
        N("radius", "0.5", "scatter radius around the point"),
        V("size", "0.8, 1.5", "random scale, min and max"),
        L("skins", "", "ball looks 0..5 picked at random"),
        N("delay", "1", "seconds before the first ball"),
    ];

    /// <summary>
    /// Builds new nodes on every call, which matters because a JSON node can have only one parent:
    /// a piece object kept and added to a second place in the tree would throw.
    /// </summary>
    static JsonObject Obj(string type, params (string Key, JsonNode? Value)[] fields)
    {
        var o = new JsonObject { ["type"] = type };
        // Assigning through the indexer keeps the order given and lets a repeated key replace the
        // earlier value, where Add would throw.
        foreach (var (k, v) in fields) o[k] = v;
        return o;
    }

    /// <summary>
    /// Goes through StageDocument.Point, which rounds to four decimals: 1.4f widened to double is
    /// about 1.39999998 and is stored as 1.4, so the file stays readable.
    /// </summary>
    static JsonArray P(float x, float y) => StageDocument.Point(new(x, y));
    /// <summary>
    /// Ints(1, 2) becomes the JSON array [1, 2], a new one each time, so no two pieces share a
    /// list.
    /// </summary>
    static JsonArray Ints(params int[] v) => new(v.Select(i => (JsonNode?)JsonValue.Create(i)).ToArray());

    /// <summary>
    /// Each Make writes a key for every required field, position included for placed pieces. Ids
    /// that name another piece start as empty text and a Switch's actions as an empty list, to be
    /// filled in the editor. Other fields appear only where a new piece should differ from the
    /// default: a ball generator starts with radius 1 although an absent radius means 0.5.
    /// BigBall's inner generator copies the shared fields with a delay of "0"; the with expression
    /// makes a new record, so the "1" in Generator stays.
    /// </summary>
    public static readonly PieceSpec[] All =
    [
        new("BallGenerator", "Ball generator", true, [.. Generator],
            () => Obj("BallGenerator", ("position", P(0, 1.4f)), ("count", 60), ("radius", 1), ("skins", Ints(0, 1, 2, 3, 4, 5)))),
        new("RestingBall", "Resting ball", true,
            [I("ballId", "5", "ball of the ball table"), N("scale", "1", "size, 0.2..4"), I("skin", "0", "look 0..5 while resting"),
             I("wakeSkin", "", "look 0..5 once woken (none: keeps its look)")],
            () => Obj("RestingBall", ("position", P(0, 8)), ("skin", 3), ("wakeSkin", 4))),
        new("BigBall", "Big ball", true,
            [N("radius", "0.9", "container radius"), L("wakeOn", "14", "layers whose touch wakes it (14 moving balls)"),
             L("breakOn", "10, 0", "layers whose touch breaks it once awake (10 ground)"), I("triggerSound", "1023", "sound on waking"),
             I("sound", "1016", "sound on breaking"), I("effect", "4", "effect on breaking"),
             new("generator", FieldKind.Object, null, "the balls inside", [.. Generator.Select(f => f.Name == "delay" ? f with { Default = "0" } : f)])],
            () => Obj("BigBall", ("position", P(0, 7)), ("radius", 0.9f), ("generator", new JsonObject { ["count"] = 20, ["skins"] = Ints(1, 2) }))),
        new("Drill", "Drill", true,
            [N("speed", "1.2", "units a second while balls touch it"), N("maxDistance", "10", "stops for good this far from its start"),
             L("kills", "16", "layers of the obstacles it smashes"), V("triggerSize", "1.6, 1.4", "box where a ball starts it"),
             V("triggerOffset", "0, -1.1", "that box's offset"), V("killSize", "2, 1", "box where it smashes obstacles"),
             V("killOffset", "0, 0.9", "that box's offset")],
            () => Obj("Drill", ("position", P(0, 4)))),
        new("Bomb", "Bomb", true,
            [N("radius", "1.6", "blast radius"), L("destroys", "16", "layers of the objects the blast clears"),
             N("force", "1", "push on resting balls"), I("effect", "3", "explosion effect"), B("lit", "false", "lights itself at once")],
            () => Obj("Bomb", ("position", P(0, 8)))),
        new("Obstacle", "Stone block", true,
            [V("size", "1.2, 1.2", "width and height"), I("effect", "3", "effect when smashed"), I("sound", "1016", "sound when smashed"),
             N("destroyDelay", "0.15", "seconds before it goes")],
            () => Obj("Obstacle", ("position", P(0, 10)), ("size", P(3, 0.8f)))),
        new("Breakable", "Glass", true,
            [V("size", "3, 0.5", "width and height"), I("seed", "7", "crack pattern"), I("maxEnter", "1", "crushers touching at once to break it"),
             N("force", "0.15", "push on the shards"), I("pieces", "6", "shards")],
            () => Obj("Breakable", ("position", P(0, 12)))),
        new("EnterPoint", "Portal in", true,
            [N("radius", "0.55", "mouth radius"), N("delay", "0.1", "seconds inside"), T("out", null, "id of its OutPoint")],
            () => Obj("EnterPoint", ("position", P(-3, 5)), ("out", ""))),
        new("OutPoint", "Portal out", true,
            [N("radius", "0.5", "ring radius"), V("direction", "0, 1", "push direction"), N("force", "0.25", "push"),
             V("offset", "0, 0", "where balls appear, from the ring")],
            () => Obj("OutPoint", ("position", P(3, 12)))),
        new("StrawEnterPoint", "Straw", true,
            [N("radius", "0.45", "mouth radius"), N("delay", "0.25", "seconds inside"), I("sound", "1015", "sound on entry")],
            () => Obj("StrawEnterPoint", ("position", P(0, 8)))),
        new("StrawOutPoint", "Straw nozzle", true,
            [N("force", "0.25", "push along the nozzle"), T("straw", null, "id of its straw"),
             new("tube", FieldKind.Points, "", "the drawn tube, as points x y / x y")],
            () => Obj("StrawOutPoint", ("position", P(-2, 11)), ("straw", ""))),
        new("DeadArea", "Dead area", true,
            [V("size", "2, 1", "width and height"), N("delay", "0.3", "seconds before a ball in it goes")],
            () => Obj("DeadArea", ("position", P(2, 9)))),
        new("Trigger", "Switch", true,
            [V("size", "1, 0.45", "width and height"), L("layers", "14", "layers that press it"), I("sound", "1011", "sound when pressed"),
             new("actions", FieldKind.Actions, null, "what it does: activate, deactivate or play a clip",
                 [T("do", null, "activate, deactivate or play"), T("target", null, "id of the piece"), T("clip", "", "the clip to play (Open for a gate)")])],
            () => Obj("Trigger", ("position", P(0, 6)), ("actions", new JsonArray()))),
        new("Gate", "Gate", true,
            [V("size", "3, 0.4", "width and height"), V("slide", "", "how far it slides open (default: its width)"), N("time", "0.6", "seconds to open")],
            () => Obj("Gate", ("position", P(0, 11)))),
        new("Bumper", "Bumper", true,
            [N("radius", "0.5", "radius"), I("sound", "1002", "sound on a hit"), N("interval", "1", "seconds between sounds")],
            () => Obj("Bumper", ("position", P(2, 7)))),
        new("LockRotation", "Keep upright", false, [T("target", null, "id of the piece kept upright")],
            () => Obj("LockRotation", ("target", ""))),
    ];

    /// <summary>
    /// Compares the exact type name, case included, and gives null for an unknown one, so test the
    /// result before passing it to FieldsOf. For a Bumper, FieldsOf then yields four placement
    /// fields and its own three; for LockRotation, which is not placed, only its target.
    /// </summary>
    public static PieceSpec? Find(string type) => All.FirstOrDefault(s => s.Type == type);

    /// <summary>The fields a piece of this type shows: its placement (if placed) then its own.</summary>
    public static IEnumerable<FieldSpec> FieldsOf(PieceSpec pieceType) => pieceType.Placed ? Placement.Concat(pieceType.Fields) : pieceType.Fields;
}
