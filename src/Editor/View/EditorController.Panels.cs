/*
 * Draws the editor's left panel, right panel and status line, where a call such as _gui.Button
 * draws a control and also reports its click, so layout and response sit in the same line. The
 * right panel works with a running cursor: RightPanel sets the panel bounds and _fieldY, picks a
 * field list by what is selected, and the helpers draw at _fieldY and move it down. Field edits
 * typed here pass through SetField or TableField, which check the text and then hand a labelled
 * change to Doc.Change. The field helpers read the shared _field values instead of taking a
 * rectangle, so they only work after RightPanel has set them.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Digtown.Editor.Document;
using Digtown.Engine.Render;
using EngineInput = Digtown.Engine.Input.Input;

namespace Digtown.Editor.View;

public sealed partial class EditorController
{
    const float Row = 24, Pad = 10;

    // ---- left: tools, palette, actions ----

    void LeftPanel(EditorSession s, Rect r)
    {
        _gui.Fill(r, EditorGui.Back);
        // The two columns and the gap of 6 between them fill w exactly: a panel 260 wide gives w =
        // 240 and half = 117, so the second column starts at x + 123 and ends at x + 240.
        float x = r.X + Pad, y = r.Y + 10, w = r.Width - 2 * Pad, half = (w - 6) / 2;
        _gui.Label(new Rect(x, y, w, 22), $"Stage {s.Level}" + (Doc.IsDirty ? "  (unsaved)" : ""), Doc.IsDirty ? EditorGui.Accent : EditorGui.Ink, 18, bold: true);
        y += 30;
        Heading(x, ref y, w, "Tools");
        if (_gui.Button(new Rect(x, y, half, Row), "Select  V", s.Tool == EditorTool.Select)) SetTool(s, EditorTool.Select);
        if (_gui.Button(new Rect(x + half + 6, y, half, Row), "Wall  W", s.Tool == EditorTool.Wall)) SetTool(s, EditorTool.Wall);
        y += Row + 4;
        if (_gui.Button(new Rect(x, y, half, Row), "Add ground  B", s.Tool == EditorTool.Add)) SetTool(s, EditorTool.Add);
        if (_gui.Button(new Rect(x + half + 6, y, half, Row), "Cut ground  C", s.Tool == EditorTool.Cut)) SetTool(s, EditorTool.Cut);
        y += Row + 6;
        _gui.Label(new Rect(x, y + 4, 110, Row), $"Brush {s.BrushRadius.ToString("0.0", CultureInfo.InvariantCulture)}", EditorGui.Dim);
        // The two buttons step by 0.1 and clamp the radius to 0.1 to 4, so it can't reach zero
        // from here.
        if (_gui.Button(new Rect(x + w - 2 * 34 - 4, y, 34, Row), "-")) s.BrushRadius = MathF.Max(0.1f, s.BrushRadius - 0.1f);
        if (_gui.Button(new Rect(x + w - 34, y, 34, Row), "+")) s.BrushRadius = MathF.Min(4f, s.BrushRadius + 0.1f);
        y += Row + 4;
        _gui.Label(new Rect(x, y + 4, 110, Row), $"Wall {s.WallWidth.ToString("0.00", CultureInfo.InvariantCulture)}", EditorGui.Dim);
        // Laid out from the right edge: two buttons of 34 with a gap of 4 start at w - 72, so this
        // one starts at w - 136, is 60 wide and leaves the same gap of 4.
        if (_gui.Button(new Rect(x + w - 2 * 34 - 4 - 64, y, 60, Row), s.WallBottle ? "bottle" : "stone")) s.WallBottle = !s.WallBottle;
        if (_gui.Button(new Rect(x + w - 2 * 34 - 4, y, 34, Row), "-")) s.WallWidth = MathF.Max(0.05f, s.WallWidth - 0.05f);
        if (_gui.Button(new Rect(x + w - 34, y, 34, Row), "+")) s.WallWidth = MathF.Min(2f, s.WallWidth + 0.05f);
        y += Row + 8;

        Heading(x, ref y, w, "Add a piece");
        int col = 0;
        foreach (var pieceType in PieceSchema.All)
        {
            var b = new Rect(x + col * (half + 6), y, half, Row - 2);
            if (_gui.Button(b, pieceType.Label, s.Tool == EditorTool.Place && s.PlaceType == pieceType.Type))
            {
                // A type marked Placed only arms the Place tool. Any other is created at once, and
                // since PlacePiece is not passed a type, PlaceType has to be set before the call.
                if (pieceType.Placed) SetTool(s, EditorTool.Place, pieceType.Type);
                else { s.PlaceType = pieceType.Type; PlacePiece(s, Vector2.Zero); }
            }
            // y moves down only once the second column is filled, so after an odd number of types,
            // say 5, col is still 1 and the line after the loop must add the last row.
            if (++col == 2) { col = 0; y += Row + 2; }
        }
        if (col != 0) y += Row + 2;
        y += 6;

        Heading(x, ref y, w, "Stage");
        if (_gui.Button(new Rect(x, y, half, Row), "Undo", enabled: Doc.CanUndo)) Undo(s);
        if (_gui.Button(new Rect(x + half + 6, y, half, Row), "Redo", enabled: Doc.CanRedo)) Redo(s);
        y += Row + 4;
        if (_gui.Button(new Rect(x, y, w, Row), "Save  Ctrl+S")) s.Save();
        y += Row + 4;
        // Only leaves a request on the session; the play-test is not started from inside the
        // drawing code.
        if (_gui.Button(new Rect(x, y, w, Row), "Play-test  F5")) s.Request = EditorRequest.PlayTest;
        y += Row + 4;
        // A recorded play can be kept only if it won and the document still has the version it was
        // played on, since its strokes prove nothing about ground that has changed since.
        bool canKeep = s.LastPlay != null && s.LastPlayWon && s.LastPlayVersion == Doc.Version;
        if (_gui.Button(new Rect(x, y, w, Row), "Keep as solution  F6", enabled: canKeep)) KeepSolution(s);
        y += Row + 6;
        if (s.LastPlay != null)
        {
            string last = s.LastPlayWon
                ? $"Last play-test won in {s.LastPlaySeconds.ToString("0.0", CultureInfo.InvariantCulture)} s, {s.LastPlay.StrokeCount} strokes"
                : "Last play-test was not won";
            _gui.Label(new Rect(x, y, w, 18), last, s.LastPlayWon ? EditorGui.Good : EditorGui.Dim, 13);
            y += 18;
            if (s.LastPlayVersion != Doc.Version) _gui.Label(new Rect(x, y, w, 18), "(the stage changed since)", EditorGui.Dim, 13);
        }
    }

    /// <summary>
    /// Moves y on by 24 itself through the ref, so callers go straight on with their next row and
    /// add nothing for the heading.
    /// </summary>
    void Heading(float x, ref float y, float w, string text)
    {
        _gui.Label(new Rect(x, y, w, 18), text.ToUpperInvariant(), EditorGui.Dim, 12, bold: true);
        _gui.Fill(new Rect(x, y + 17, w, 1), EditorGui.Line);
        y += 24;
    }

    void StatusLine(EditorSession s, Rect r)
    {
        _gui.Fill(r, EditorGui.Back);
        _gui.Fill(new Rect(r.X, r.Y, r.Width, 1), EditorGui.Line);
        // The coordinates are measured first because the message on the left gets the width they
        // leave over.
        string coords = PointerInView ? $"x {StageJson.Number(PointerWorld.X)}  y {StageJson.Number(PointerWorld.Y)}" : "";
        var coordSize = EditorGui.Measure(coords, 13, false);
        _gui.Label(new Rect(r.XMax - coordSize.X - Pad, r.Y + 8, coordSize.X + 4, 18), coords, EditorGui.Dim, 13);
        // A stage that fails to load takes precedence over the session's status, so an ordinary
        // message can't hide it while the problem lasts.
        string text = Preview?.Problem is { } problem ? "This stage would not load: " + problem : s.Status;
        bool bad = Preview?.Problem != null || s.StatusIsError;
        // The three pads are the left margin, the gap before the coordinates and the right margin;
        // the text therefore ends one Pad short of them.
        _gui.Label(new Rect(r.X + Pad, r.Y + 7, r.Width - coordSize.X - 3 * Pad, 18), text, bad ? EditorGui.Bad : EditorGui.Ink, 14);
    }

    // ---- right: the fields of what is selected ----

    float _fieldY, _fieldTop, _fieldBottom;
    /// <summary>
    /// Set anew by RightPanel on each call, together with the cursor and its limits above. _fieldY
    /// is the top of the next row and may lie outside _fieldTop to _fieldBottom when the list is
    /// scrolled.
    /// </summary>
    Rect _fieldPanel;

    /// <summary>
    /// Draws the field list for the selection. Drawing comes before the final scroll limit, because
    /// the height of the list is known only when its last row has moved the cursor.
    /// </summary>
    void RightPanel(EditorSession s, Rect r)
    {
        _gui.Fill(r, EditorGui.Panel);
        _fieldPanel = r;
        // Turning the wheel up lowers the scroll, 60 a step, and stops at 0. The lower end of the
        // list is enforced at the end of the method.
        if (_gui.Over(r) && EngineInput.Wheel != 0) s.FieldScroll = MathF.Max(0, s.FieldScroll - EngineInput.Wheel * 60);
        _fieldTop = r.Y + 6;
        _fieldBottom = r.YMax - 6;
        _fieldY = _fieldTop - s.FieldScroll;
        var sel = s.Selected;
        switch (sel.Kind)
        {
            // The guards check that the selection still leads to a JSON object. If it doesn't, for
            // example because the index has no entry any more, the switch falls to the stage's own
            // fields.
            case SelectionKind.Piece when SelectedPiece(s) is { } piece:
                PieceFields(s, sel.Index, piece);
                break;
            case SelectionKind.Wall when Wall(sel.Index) is { } wall:
                WallFields(s, sel.Index, wall);
                break;
            case SelectionKind.Shape when sel.Index < Doc.Shapes.Count && Doc.Shapes[sel.Index] is JsonObject shape:
                ShapeFields(s, sel.Index, shape);
                break;
            default:
                StageFields(s);
                break;
        }
        // keep the scroll inside the content
        float content = _fieldY + s.FieldScroll - _fieldTop;
        // The scroll cancels out of content, leaving the plain height of the list. With content
        // 900 and a panel 600 high the limit is 320, which leaves a little space under the last
        // row; with content 500 it is 0. The clamped value shows on the next draw.
        s.FieldScroll = Math.Clamp(s.FieldScroll, 0, MathF.Max(0, content - (r.Height - 20)));
    }

    /// <summary>
    /// A row is drawn whole or not at all, with a tolerance of 1. With limits 6 and 594, a row of
    /// 24 at 571 ends at 595 and shows, while at 572 it is left out. Callers must move _fieldY on
    /// in both cases, or the content height and the rows below would be wrong.
    /// </summary>
    bool Visible(float height) => _fieldY >= _fieldTop - 1 && _fieldY + height <= _fieldBottom + 1;

    void FieldHeading(string text, float size = 12)
    {
        var r = _fieldPanel;
        if (Visible(22))
        {
            _gui.Label(new Rect(r.X + Pad, _fieldY + 2, r.Width - 2 * Pad, 18), text, size > 12 ? EditorGui.Ink : EditorGui.Dim, size, bold: true);
            _gui.Fill(new Rect(r.X + Pad, _fieldY + size + 7, r.Width - 2 * Pad, 1), EditorGui.Line);
        }
        // The step grows with the text: 26 for the usual size 12, 29 for the size 15 titles.
        _fieldY += size + 14;
    }

    /// <summary>
    /// A row scrolled out of view is not drawn and can't be clicked, as the &amp;&amp; stops before
    /// the button call. The cursor is left alone, so several buttons can share a row and the caller
    /// must add the height.
    /// </summary>
    bool PanelButton(string text, float x, float width, bool left = false) =>
        Visible(Row) && _gui.Button(new Rect(_fieldPanel.X + x, _fieldY, width, Row - 2), text, left: left);

    /// <summary>A labelled field of the file; an empty text removes an optional field.</summary>
    void FileField(string key, string label, JsonObject owner, string name, FieldKind kind, string? fallback, string hint)
    {
        var r = _fieldPanel;
        if (kind == FieldKind.Bool)
        {
            // A missing value, or one that isn't a boolean, shows the fallback, and only the exact
            // text "true" makes that yes.
            bool value = owner[name] is JsonValue v && v.TryGetValue(out bool b) ? b : fallback == "true";
            if (Visible(Row))
            {
                _gui.Label(new Rect(r.X + Pad, _fieldY + 4, 140, Row), label, owner.ContainsKey(name) ? EditorGui.Ink : EditorGui.Dim);
                // Writes the opposite of what is shown. An absent field with fallback "false"
                // becomes an explicit true, and the next click writes false; the key is not
                // removed again.
                if (_gui.Button(new Rect(r.X + 150, _fieldY, 70, Row - 2), value ? "yes" : "no", on: value))
                    Doc.Change("set " + name, () => owner[name] = !value);
                _gui.Label(new Rect(r.X + 228, _fieldY + 5, r.Width - 236, Row), hint, EditorGui.Dim, 12);
            }
            _fieldY += Row + 2;
            return;
        }
        bool present = owner.ContainsKey(name);
        if (Visible(Row))
        {
            _gui.Label(new Rect(r.X + Pad, _fieldY + 4, 136, Row), label, present ? EditorGui.Ink : EditorGui.Dim);
            var box = new Rect(r.X + 150, _fieldY, r.Width - 150 - Pad, Row - 2);
            string shown = present ? FieldText.Show(owner[name], kind) : "";
            // The fallback has three meanings: null marks a required field, an empty text an
            // optional one without a default to show, and anything else is the default. The same
            // null test decides below whether SetField may remove the key.
            string placeholder = fallback == null ? "(needed)" : fallback.Length == 0 ? "(none)" : fallback;
            if (_gui.TextField(key, box, shown, placeholder) is { } typed) SetField(owner, name, kind, typed, fallback != null);
            // The hint is only remembered here, as the box fills the rest of the row and leaves no
            // room beside it.
            if (_gui.Over(box) && hint.Length > 0 && !_gui.Typing) _hint = hint;
        }
        _fieldY += Row + 2;
    }

    /// <summary>
    /// Hint of the text box under the pointer. PieceFields shows it after its last row, where it
    /// can't push the fields above it about, and then clears it.
    /// </summary>
    string? _hint;

    void SetField(JsonObject owner, string name, FieldKind kind, string typed, bool optional)
    {
        var s = Session;
        // Blank text means "remove" for every kind except Text, where it goes on to FieldText.Read
        // like any other input.
        if (typed.Trim().Length == 0 && kind != FieldKind.Text)
        {
            // Returns before Doc.Change, so a required field keeps its old value and no change is
            // made.
            if (!optional) { s.Say($"{name} is needed", error: true); return; }
            Doc.Change("clear " + name, () => owner.Remove(name));
            return;
        }
        // The text is parsed before the document is touched, so input that can't be read leads to
        // a message and leaves the field as it was.
        var (value, error) = FieldText.Read(typed, kind);
        if (error != null) { s.Say($"{name}: {error}", error: true); return; }
        Doc.Change("set " + name, () => owner[name] = value);
        // Shows the parsed value and not the typed text, so the user sees how the input was
        // understood.
        s.Say($"{name} = {FieldText.Show(value, kind)}");
    }

    /// <summary>
    /// Builds the list from the piece's schema, so a field added to PieceSchema appears here
    /// without new code as long as its kind is handled below.
    /// </summary>
    void PieceFields(EditorSession s, int index, JsonObject piece)
    {
        string type = StageDocument.Text(piece["type"]) ?? "?";
        var pieceType = PieceSchema.Find(type);
        FieldHeading($"{pieceType?.Label ?? type}  (piece {index + 1} of {Doc.Pieces.Count})", 15);
        // Stops at once after a deletion, because index and piece no longer describe an entry of
        // the document.
        if (PanelButton("Delete", Pad, 90)) { DeleteSelected(s); return; }
        if (PanelButton("Duplicate  Ctrl+D", Pad + 96, 150)) Duplicate(s);
        _fieldY += Row + 4;
        // Without a schema the fields and their kinds are unknown, so the piece can be deleted or
        // duplicated here but not edited.
        if (pieceType == null)
        {
            FieldHeading($"'{type}' is not a piece the editor knows; edit the file by hand");
            return;
        }
        foreach (var f in PieceSchema.FieldsOf(pieceType))
        {
            string key = $"p{index}.{f.Name}";
            switch (f.Kind)
            {
                case FieldKind.Object:
                    FieldHeading(f.Name + ": " + f.Hint);
                    // FileField needs an object to read from and write to, so a missing value, or
                    // one of another type, is replaced by an empty object before the inner fields
                    // are drawn.
                    if (piece[f.Name] is not JsonObject inner) { piece[f.Name] = inner = new JsonObject(); }
                    foreach (var g in f.Fields!) FileField($"{key}.{g.Name}", "  " + g.Name, inner, g.Name, g.Kind, g.Default, g.Hint);
                    break;
                case FieldKind.Actions:
                    FieldHeading(f.Name + ": " + f.Hint);
                    if (piece[f.Name] is not JsonArray actions) { piece[f.Name] = actions = new JsonArray(); }
                    // Count is read again on each pass, so the loop stays within the array when a
                    // button inside it removes an action.
                    for (int a = 0; a < actions.Count; a++)
                    {
                        // Entries that aren't objects are skipped but still counted, so the
                        // numbers shown remain positions in the array plus one.
                        if (actions[a] is not JsonObject action) continue;
                        foreach (var g in f.Fields!) FileField($"{key}[{a}].{g.Name}", $"  {a + 1}. {g.Name}", action, g.Name, g.Kind, g.Default, g.Hint);
                        // The lambda needs its own copy: a for loop has one variable for all
                        // passes, and a captured a would give whatever index it holds when the
                        // lambda runs.
                        int at = a;
                        if (PanelButton($"Remove action {a + 1}", 150, 150)) Doc.Change("remove action", () => actions.RemoveAt(at));
                        _fieldY += Row + 2;
                    }
                    if (PanelButton("+ action", 150, 100))
                        Doc.Change("add action", () => actions.Add(new JsonObject { ["do"] = "activate", ["target"] = "" }));
                    _fieldY += Row + 4;
                    break;
                default:
                    FileField(key, f.Name, piece, f.Name, f.Kind, f.Default, f.Hint);
                    break;
            }
        }
        // Collects the keys the schema doesn't list, apart from "type", so that a misspelt field
        // name shows up as a warning instead of being silently ignored.
        var extra = piece.Select(kv => kv.Key).Where(k => k != "type" && PieceSchema.FieldsOf(pieceType).All(f => f.Name != k)).ToList();
        foreach (var k in extra) FieldHeading($"{k}: not read by the loader, remove it in the file");
        if (_hint != null) FieldHeading(_hint);
        _hint = null;
    }

    /// <summary>
    /// Serves both a wall and one of its points: a Vertex of 0 or more means a point is selected,
    /// which changes the title and the delete button's text. Vertex and index count from 0, the
    /// title from 1.
    /// </summary>
    void WallFields(EditorSession s, int index, JsonObject wall)
    {
        FieldHeading($"Wall {index + 1} of {Doc.Walls.Count}" + (s.Selected.Vertex >= 0 ? $", point {s.Selected.Vertex + 1}" : ""), 15);
        if (PanelButton(s.Selected.Vertex >= 0 ? "Delete point" : "Delete wall", Pad, 110)) { DeleteSelected(s); return; }
        _fieldY += Row + 4;
        FileField($"w{index}.points", "points", wall, "points", FieldKind.Points, null, "x y / x y ...");
        FileField($"w{index}.loop", "loop", wall, "loop", FieldKind.Bool, "false", "closes the last point to the first");
        FileField($"w{index}.width", "width", wall, "width", FieldKind.Number, "0.3", "line width");
        FileField($"w{index}.style", "style", wall, "style", FieldKind.Text, "stone", "stone or bottle");
        FileField($"w{index}.color", "color", wall, "color", FieldKind.Color, "", "its colour instead of the style's");
    }

    void ShapeFields(EditorSession s, int index, JsonObject shape)
    {
        FieldHeading($"Ground shape {index + 1} of {Doc.Shapes.Count}", 15);
        if (PanelButton("Delete shape", Pad, 110)) { DeleteSelected(s); return; }
        _fieldY += Row + 4;
        FileField($"g{index}.op", "op", shape, "op", FieldKind.Text, null, "fill, add or cut");
        // Offers only the keys the shape already has, so a circle shows "circle" and "radius" but
        // can't be turned into a polygon here. The null fallback makes them required, so clearing
        // one is refused.
        foreach (var (name, kind) in new[] { ("rect", FieldKind.Points), ("circle", FieldKind.Vec2), ("line", FieldKind.Points), ("polygon", FieldKind.Points), ("radius", FieldKind.Number) })
            if (shape.ContainsKey(name)) FileField($"g{index}.{name}", name, shape, name, kind, null, "");
    }

    /// <summary>
    /// Edits two stores: the upper fields are text cells of Doc.Row, the lower ones JSON values
    /// under Doc.Stage. The lists of shapes and pieces at the end serve to select an entry.
    /// </summary>
    void StageFields(EditorSession s)
    {
        var stage = Doc.Stage;
        FieldHeading($"Stage {s.Level}", 15);
        FieldHeading("Table row (StageConfig.tsv)");
        TableField(s, "name", "name", text: true);
        TableField(s, "win_ball_count_1", "first star");
        TableField(s, "win_ball_count_2", "second star");
        TableField(s, "win_ball_count_3", "balls to win");
        TableField(s, "time", "time (s)");
        TableField(s, "win_wait_time", "win_wait_time", number: true);
        if (Visible(Row))
        {
            // The cell is text, and "true" in any case or "1" counts as yes. A click writes "true"
            // or "false", so a "1" becomes "false" and comes back as "true".
            bool common = s.Cell("use_common_background").ToLowerInvariant() is "true" or "1";
            _gui.Label(new Rect(_fieldPanel.X + Pad, _fieldY + 4, 140, Row), "bottle outline", EditorGui.Ink);
            if (_gui.Button(new Rect(_fieldPanel.X + 150, _fieldY, 70, Row - 2), common ? "yes" : "no", on: common))
                Doc.Change("set use_common_background", () => Doc.Row["use_common_background"] = common ? "false" : "true");
            _gui.Label(new Rect(_fieldPanel.X + 228, _fieldY + 5, 160, Row), $"gold {s.Cell("gold")} (economy)", EditorGui.Dim, 12);
        }
        _fieldY += Row + 6;

        FieldHeading("Stage file");
        FileField("s.size", "size", stage, "size", FieldKind.Vec2, null, "width and height in units");
        FileField("s.gravity", "gravity", stage, "gravity", FieldKind.Vec2, "0, 9.81", "points up: balls float");
        FileField("s.winDelay", "winDelay", stage, "winDelay", FieldKind.Number, "0.3", "seconds before the win plays");
        FileField("s.sweep", "sweepThreshold", stage, "sweepThreshold", FieldKind.Number, "", "fast balls are swept past this share of their radius a step");
        // The line and hat fields appear only if the stage has these objects; they are not created
        // here, unlike the ground's "look" below.
        if (stage["lines"] is JsonObject lines)
        {
            FileField("s.limit", "limit line", lines, "limit", FieldKind.Number, null, "balls above it count");
            FileField("s.bottom", "bottom line", lines, "bottom", FieldKind.Number, null, "the camera's lowest height");
            FileField("s.top", "top line", lines, "top", FieldKind.Number, null, "the camera's highest height");
        }
        if (stage["hat"] is JsonObject hat)
        {
            FileField("s.hat", "hat", hat, "position", FieldKind.Vec2, null, "where the hat starts");
            FileField("s.hatTop", "hat top", hat, "top", FieldKind.Number, null, "its height at the win");
        }
        FileField("s.percent", "percent text", stage, "percentText", FieldKind.Vec2, null, "");
        FileField("s.burst", "burst", stage, "burst", FieldKind.Vec2, null, "the winning burst");
        if (PanelButton("Walls round the stage", Pad, 180)) BoxWalls(s);
        _fieldY += Row + 6;

        FieldHeading("Ground");
        if (stage["ground"] is JsonObject ground)
        {
            FileField("s.gmin", "min", ground, "min", FieldKind.Vec2, null, "lower left corner");
            FileField("s.gmax", "max", ground, "max", FieldKind.Vec2, null, "upper right corner");
            FileField("s.ppu", "pixelsPerUnit", ground, "pixelsPerUnit", FieldKind.Number, "40", "mask detail");
            if (ground["look"] is not JsonObject look) ground["look"] = look = new JsonObject();
            FileField("s.seed", "look seed", look, "seed", FieldKind.Int, "", "grain and pebbles");
            FileField("s.band", "band height", look, "bandHeight", FieldKind.Number, "", "earth layers");
            for (int i = 0; i < Doc.Shapes.Count; i++)
            {
                if (Doc.Shapes[i] is not JsonObject shape) continue;
                // Names the shape by its operation and the first form key found, so the third
                // shape, a cut with a "circle" key, is listed as "3. cut circle".
                string what = StageDocument.Text(shape["op"]) + " " + (shape.ContainsKey("line") ? "stroke" : shape.ContainsKey("rect") ? "rect"
                    : shape.ContainsKey("circle") ? "circle" : shape.ContainsKey("polygon") ? "polygon" : "");
                int at = i;
                // The list in hand is still drawn to its end; the shape's own fields replace it on
                // the next call of RightPanel.
                if (PanelButton($"{i + 1}. {what}", Pad, _fieldPanel.Width - 2 * Pad, left: true)) s.Selected = new Selection(SelectionKind.Shape, at);
                _fieldY += Row;
            }
        }
        _fieldY += 6;

        FieldHeading("Pieces");
        for (int i = 0; i < Doc.Pieces.Count; i++)
        {
            if (Doc.Pieces[i] is not JsonObject piece) continue;
            string where = StageDocument.ReadPoint(piece["position"]) is { } p ? $"  ({StageJson.Number(p.X)}, {StageJson.Number(p.Y)})" : "";
            // An empty id is treated like a missing one, so the row doesn't show a pair of empty
            // quotes.
            string id = StageDocument.Text(piece["id"]) is { Length: > 0 } pid ? $"  '{pid}'" : "";
            int at = i;
            if (PanelButton($"{i + 1}. {StageDocument.Text(piece["type"])}{id}{where}", Pad, _fieldPanel.Width - 2 * Pad, left: true))
            {
                s.Selected = new Selection(SelectionKind.Piece, at);
                // Brings the view to the piece's height so the new selection can be seen; a piece
                // without a readable position leaves the view where it is.
                if (StageDocument.ReadPoint(piece["position"]) is { } to) s.ViewY = to.Y;
            }
            _fieldY += Row;
        }
    }

    /// <summary>
    /// Edits one cell of the stage's table row. Unless text or number is set, the cell takes digits
    /// only: "12" passes, while "-3", "1.5" and a blank are refused with a message and the cell
    /// keeps its value.
    /// </summary>
    void TableField(EditorSession s, string column, string label, bool text = false, bool number = false)
    {
        var r = _fieldPanel;
        if (Visible(Row))
        {
            _gui.Label(new Rect(r.X + Pad, _fieldY + 4, 136, Row), label, EditorGui.Ink);
            var box = new Rect(r.X + 150, _fieldY, r.Width - 150 - Pad, Row - 2);
            if (_gui.TextField("t." + column, box, s.Cell(column)) is { } typed)
            {
                typed = typed.Trim();
                bool ok = text || (number
                    ? float.TryParse(typed, NumberStyles.Float, CultureInfo.InvariantCulture, out _)
                    : int.TryParse(typed, NumberStyles.None, CultureInfo.InvariantCulture, out _));
                if (!ok) s.Say($"{column}: '{typed}' is not a {(number ? "number" : "whole number")}", error: true);
                else
                {
                    Doc.Change("set " + column, () =>
                    {
                        Doc.Row[column] = typed;
                        // The name is kept in both the table row and the stage file. Writing both
                        // inside one change keeps them in step.
                        if (column == "name") Doc.Stage["name"] = typed;
                    });
                    s.Say($"{column} = {typed}");
                }
            }
        }
        _fieldY += Row + 2;
    }

    /// <summary>Makes the first wall the box round the stage's size (the usual frame), or adds it.</summary>
    void BoxWalls(EditorSession s)
    {
        // Without a readable size there is nothing to run the wall round, so the document stays as
        // it is.
        if (StageDocument.ReadPoint(Doc.Stage["size"]) is not { } size) return;
        float hw = size.X / 2;
        // The box is centred on x = 0 with its floor at y = 0, and repeats its first point to
        // close. A size of 10 by 16 gives (-5,16), (-5,0), (5,0), (5,16), (-5,16).
        var box = new JsonArray(StageDocument.Point(new(-hw, size.Y)), StageDocument.Point(new(-hw, 0)), StageDocument.Point(new(hw, 0)),
            StageDocument.Point(new(hw, size.Y)), StageDocument.Point(new(-hw, size.Y)));
        Doc.Change("walls round the stage", () =>
        {
            // An existing first wall gets new points only and keeps its width, style and colour. A
            // new one goes in at index 0, so pressing the button again reshapes it instead of
            // adding another.
            if (Doc.Walls.Count > 0 && Doc.Walls[0] is JsonObject first) first["points"] = box;
            else Doc.Walls.Insert(0, new JsonObject { ["points"] = box, ["width"] = 0.3 });
        });
        s.Say("The first wall now runs round the stage");
    }
}
