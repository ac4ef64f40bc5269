using System.Numerics;
using System.Text.Json.Nodes;

namespace Digtown.Editor.Document;

/// <summary>
/// One stage being edited: its file as a JSON tree and its row of the stage table, with undo
/// and redo. Every change goes through <see cref="Change"/> (or a <see cref="Begin"/> /
/// <see cref="End"/> pair for a drag that changes it frame after frame): the state before it
/// becomes one undo step, and a change that changes nothing leaves no step.
/// </summary>
public sealed class StageDocument
{
    readonly record struct Snapshot(string Stage, Dictionary<string, string> Row);

    readonly List<Snapshot> _undo = new(), _redo = new();
    Snapshot? _open;
    string _savedStage;
    Dictionary<string, string> _savedRow;

    public StageDocument(int level, JsonObject stage, Dictionary<string, string> row, bool isNew)
    {
        Level = level;
        Stage = stage;
        Row = row;
        IsNew = isNew;
        _savedStage = isNew ? "" : StageJson.Format(stage);
        _savedRow = isNew ? new() : new(row);
    }

    public int Level { get; }
    public JsonObject Stage { get; private set; }
    public Dictionary<string, string> Row { get; private set; }
    /// <summary>The stage has no file yet.</summary>
    public bool IsNew { get; private set; }
    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;
    /// <summary>Counts every change, undo and redo, so views know when to look again.</summary>
    public int Version { get; private set; }
    public string? LastChange { get; private set; }

    public bool IsDirty => IsNew || StageJson.Format(Stage) != _savedStage || !SameRow(Row, _savedRow);

    public JsonArray Pieces => Array(Stage, "pieces");
    public JsonArray Walls => Array(Stage, "walls");

    /// <summary>The ground's shape list (made, with a ground, when missing).</summary>
    public JsonArray Shapes
    {
        get
        {
            if (Stage["ground"] is not JsonObject ground)
            {
                Stage["ground"] = ground = new JsonObject { ["min"] = Point(new Vector2(-5, 2.6f)), ["max"] = Point(new Vector2(5, 16.2f)), ["pixelsPerUnit"] = 40 };
            }
            return Array(ground, "shapes");
        }
    }

    static JsonArray Array(JsonObject owner, string name)
    {
        if (owner[name] is JsonArray a) return a;
        var made = new JsonArray();
        owner[name] = made;
        return made;
    }

    Snapshot Take() => new(StageJson.Format(Stage), new Dictionary<string, string>(Row));

    void Restore(Snapshot s)
    {
        Stage = StageJson.Parse(s.Stage);
        Row = new Dictionary<string, string>(s.Row);
        Version++;
    }

    /// <summary>Makes one change, an undo step named <paramref name="what"/>.</summary>
    public void Change(string what, Action change)
    {
        Begin();
        change();
        End(what);
    }

    /// <summary>Starts a change that runs over several frames (a drag).</summary>
    public void Begin() => _open ??= Take();

    public bool IsChanging => _open != null;

    /// <summary>Marks the open change as seen so far (views rebuild), without closing it.</summary>
    public void Touch() => Version++;

    /// <summary>Closes the open change: an undo step when anything differs.</summary>
    public void End(string what)
    {
        if (_open is not { } before) return;
        _open = null;
        var after = Take();
        if (after.Stage == before.Stage && SameRow(after.Row, before.Row)) return;
        _undo.Add(before);
        _redo.Clear();
        LastChange = what;
        Version++;
    }

    /// <summary>Drops the open change, putting back what it changed.</summary>
    public void Cancel()
    {
        if (_open is not { } before) return;
        _open = null;
        Restore(before);
    }

    public bool Undo()
    {
        End(LastChange ?? "change");
        if (_undo.Count == 0) return false;
        _redo.Add(Take());
        Restore(_undo[^1]);
        _undo.RemoveAt(_undo.Count - 1);
        return true;
    }

    public bool Redo()
    {
        if (_redo.Count == 0) return false;
        _undo.Add(Take());
        Restore(_redo[^1]);
        _redo.RemoveAt(_redo.Count - 1);
        return true;
    }

    /// <summary>What was just written to disk is the saved state from now on.</summary>
    public void MarkSaved()
    {
        _savedStage = StageJson.Format(Stage);
        _savedRow = new Dictionary<string, string>(Row);
        IsNew = false;
        Version++;
    }

    static bool SameRow(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var v) && v == kv.Value);

    // ---- helpers for the tree ----

    public static JsonArray Point(Vector2 p) => new(Num(p.X), Num(p.Y));

    public static JsonValue Num(float v) => JsonValue.Create(Math.Round((double)v, 4));

    public static Vector2? ReadPoint(JsonNode? node) =>
        node is JsonArray { Count: 2 } a && Number(a[0]) is float x && Number(a[1]) is float y ? new Vector2(x, y) : null;

    public static float? Number(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number
            ? (float)double.Parse(v.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture) : null;

    public static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    /// <summary>A fresh id for a new piece: the type's name in lower case with the first free number.</summary>
    public string FreeId(string stem)
    {
        var used = Pieces.OfType<JsonObject>().Select(p => Text(p["id"])).Where(s => s != null).ToHashSet();
        for (int i = 1; ; i++)
            if (!used.Contains(stem + i)) return stem + i;
    }
}
