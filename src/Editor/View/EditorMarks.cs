/*
 * Draws the editing aids on top of the stage, reading the document, the selection and the
 * controller's pointer state afresh on each render and changing none of them. Render works from
 * back to front: bounds and camera lines, handles, links, pieces, the selected wall, line or
 * shape, and finally the tool. Most sizes are multiples of the controller's UnitsPerPixel, so
 * marks keep their size on screen at any zoom, while sizes that belong to the stage, such as the
 * brush radius and wall width, stay in world units. Entries that cannot be read as points are
 * skipped, so a half-edited document still draws.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Digtown.Editor.Document;
using Digtown.Engine.Render;

namespace Digtown.Editor.View;

/// <summary>
/// What the editor draws over the stage in world units: the stage and ground bounds, the
/// player's first and last views, the camera lines, handles for the hat and texts, a marker per
/// piece with links to the pieces it names, the selection with its rotate and size handles,
/// and the tool under the pointer.
/// </summary>
public sealed class EditorMarks : Renderer
{
    public EditorController? Controller;

    static readonly Color Marker = Color.FromHex("#5EE3FF"), Selected = EditorGui.Accent, Link = Color.FromHex("#C08BFF"),
        BottomColour = Color.FromHex("#6FB6FF"), TopColour = Color.FromHex("#FF9F5A"), Handle = Color.White;

    protected override void Render(Camera camera)
    {
        var c = Controller;
        // Other cameras get no marks: the pixel sizes below hold only for the controller's view
        // camera.
        if (c == null || camera != c.ViewCamera) return;
        var s = EditorController.Session;
        var doc = s.Doc;
        var stage = doc.Stage;
        // Converts pixels to world units: at 0.02 units per pixel a thin line is 0.03 wide and
        // text 0.26 high.
        float px = c.UnitsPerPixel, thin = px * 1.5f, text = px * 13;
        // A stage without a readable size is drawn as 10 by 20. It is centred on x = 0 with its
        // floor at y = 0, so that box runs from (-5, 0) to (5, 20).
        var size = StageDocument.ReadPoint(stage["size"]) ?? new Vector2(10, 20);
        float hw = size.X / 2;

        Box(new Vector2(-hw, 0), new Vector2(hw, size.Y), thin, Color.White.WithAlpha(0.25f));
        if (stage["ground"] is JsonObject g && StageDocument.ReadPoint(g["min"]) is { } gmin && StageDocument.ReadPoint(g["max"]) is { } gmax)
            DashedBox(gmin, gmax, thin, Color.White.WithAlpha(0.5f), px * 8);

        // the player's view at the bottom and top lines (the game's camera shows 9.6 units up and down)
        const float halfH = 9.6f, halfW = 9.6f * 9 / 16;
        var lines = stage["lines"];
        float? bottom = StageDocument.Number(lines?["bottom"]), top = StageDocument.Number(lines?["top"]), limit = StageDocument.Number(lines?["limit"]);
        if (bottom is float b)
        {
            // The view is 10.8 by 19.2 units, centred on the line's height: a bottom line at 9.6
            // shows y from 0 to 19.2.
            DashedBox(new Vector2(-halfW, b - halfH), new Vector2(halfW, b + halfH), thin, BottomColour.WithAlpha(0.55f), px * 12);
            HLine(b, hw, BottomColour, "bottom line: first view", px, text);
        }
        // When both lines share one height the frames would coincide, so only the bottom one is
        // drawn. With no bottom line the comparison with null is true and the top still appears.
        if (top is float t && t != bottom)
        {
            DashedBox(new Vector2(-halfW, t - halfH), new Vector2(halfW, t + halfH), thin, TopColour.WithAlpha(0.55f), px * 12);
            HLine(t, hw, TopColour, "top line: highest view", px, text);
        }
        // The limit gets just a label here; its line appears when it is selected, further down.
        if (limit is float l) Label(new Vector2(-hw + px * 6, l + px * 16), "limit", Color.White, text);

        foreach (var kind in new[] { SelectionKind.Hat, SelectionKind.HatTop, SelectionKind.Percent, SelectionKind.Burst })
            if (c.HandleValue(kind) is { } h)
            {
                bool on = s.Selected.Kind == kind;
                Draw.Ring(h, px * 5, px * 7, on ? Selected : Handle);
                Label(h + new Vector2(px * 9, px * 7), kind switch { SelectionKind.Hat => "hat", SelectionKind.HatTop => "hat at win", SelectionKind.Percent => "%", _ => "burst" },
                    on ? Selected : Handle, text * 0.9f);
            }

        // Drawn before the pieces so that the markers cover the line ends.
        Links(doc, thin);
        for (int i = 0; i < doc.Pieces.Count; i++)
        {
            // The loop keeps the document's own index even when entries are skipped, because
            // Selected.Index counts the same list.
            if (doc.Pieces[i] is not JsonObject piece || StageDocument.ReadPoint(piece["position"]) is not { } p) continue;
            bool on = s.Selected.Kind == SelectionKind.Piece && s.Selected.Index == i;
            Draw.Ring(p, px * 4, px * 6.5f, on ? Selected : Marker);
            if (!on) continue;
            float angle = StageDocument.Number(piece["angle"]) ?? 0;
            Draw.Ring(p, px * 14, px * 16.5f, Selected);
            // The arm's length is RotateHandle in world units, not pixels, so it grows and shrinks
            // with the zoom. At angle 0 it points straight up.
            var handle = p + EditorController.Rotate(new Vector2(0, EditorController.RotateHandle), angle);
            Draw.Line(p, handle, thin, Selected);
            Draw.Circle(handle, px * 6, Selected);
            if (StageDocument.ReadPoint(piece["size"]) is { } box)
            {
                // Each sign pair times half the size gives a corner, which is then turned around
                // the piece's position. For a size of (4, 2) the third is (2, 1) before turning;
                // it carries the square size handle.
                var corners = new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) }
                    .Select(k => p + EditorController.Rotate(k * box / 2, angle)).ToArray();
                Draw.Polyline(corners, thin, Selected, closed: true);
                Square(corners[2], px * 6, Selected);
            }
            Label(p + new Vector2(px * 20, -px * 4), StageDocument.Text(piece["type"]) ?? "", Selected, text);
        }

        if (s.Selected.Kind == SelectionKind.Wall && s.Selected.Index < doc.Walls.Count && doc.Walls[s.Selected.Index]?["points"] is JsonArray pts)
        {
            // ReadPoint gives null for an unreadable entry, and OfType drops those nulls.
            var points = pts.Select(StageDocument.ReadPoint).OfType<Vector2>().ToArray();
            Draw.Polyline(points, px * 3, Selected.WithAlpha(0.6f));
            // With the whole wall selected Vertex is negative, so no point is highlighted.
            for (int i = 0; i < points.Length; i++) Square(points[i], px * 5, i == s.Selected.Vertex ? Selected : Handle);
        }
        // The pattern's "or" binds tighter than &&, so the handle value is required for all three
        // kinds. Only its Y is used, since the line spans the stage's full width.
        if (s.Selected.Kind is SelectionKind.Limit or SelectionKind.Bottom or SelectionKind.Top && c.HandleValue(s.Selected.Kind) is { } line)
            Draw.Line(new Vector2(-hw, line.Y), new Vector2(hw, line.Y), px * 3, Selected);
        if (s.Selected.Kind == SelectionKind.Shape && s.Selected.Index < doc.Shapes.Count && doc.Shapes[s.Selected.Index] is JsonObject shape)
            ShapeOutline(shape, thin * 1.5f);

        // Last, so that the tool under the pointer is not hidden by other marks.
        Tool(c, s, px, thin);
    }

    void Tool(EditorController c, EditorSession s, float px, float thin)
    {
        var at = c.PointerWorld;
        switch (s.Tool)
        {
            case EditorTool.Add or EditorTool.Cut:
                var colour = s.Tool == EditorTool.Add ? EditorGui.Good : EditorGui.Bad;
                // Shown even when the pointer has left the view in mid-drag. Min and Max sort the
                // corners, so dragging up and to the left gives the same box as dragging down and
                // to the right.
                if (c.PaintingRect && c.Stroke.Count == 2)
                    Box(Vector2.Min(c.Stroke[0], c.Stroke[1]), Vector2.Max(c.Stroke[0], c.Stroke[1]), thin * 1.5f, colour);
                else if (c.PointerInView) Draw.Ring(at, s.BrushRadius - thin, s.BrushRadius, colour);
                break;
            case EditorTool.Wall:
                var pending = c.PendingWall;
                if (pending.Count > 0)
                {
                    // Uses the real wall width, so the preview covers the area the wall will take;
                    // the thin line below leads to where the next click would land.
                    Draw.Polyline([.. pending], s.WallWidth, Selected.WithAlpha(0.8f));
                    if (c.PointerInView) Draw.Line(pending[^1], at, thin, Selected);
                }
                if (c.PointerInView) Draw.Circle(at, px * 4, Selected);
                break;
            case EditorTool.Place when c.PointerInView:
                Draw.Ring(at, px * 8, px * 10, Selected);
                break;
        }
    }

    void Links(StageDocument doc, float width)
    {
        // Positions are collected in a first pass because a piece may name one that comes later in
        // the list. Ids match by exact case, and if two pieces share an id the later one takes the
        // links.
        var byId = new Dictionary<string, Vector2>(StringComparer.Ordinal);
        foreach (var node in doc.Pieces)
            if (node is JsonObject p && StageDocument.Text(p["id"]) is { Length: > 0 } id && StageDocument.ReadPoint(p["position"]) is { } at) byId[id] = at;
        foreach (var node in doc.Pieces)
        {
            if (node is not JsonObject p || StageDocument.ReadPoint(p["position"]) is not { } from) continue;
            // A piece can name others through "out", "straw" and the "target" of each action.
            // Names that match no positioned piece draw nothing.
            var names = new List<string?> { StageDocument.Text(p["out"]), StageDocument.Text(p["straw"]) };
            if (p["actions"] is JsonArray actions) names.AddRange(actions.Select(a => StageDocument.Text(a?["target"])));
            foreach (var name in names)
                if (name != null && byId.TryGetValue(name, out var to)) Draw.DashedLine(from, to, width, width * 5, width * 4, Link);
        }
    }

    /// <summary>
    /// Tries rect, circle, polygon and line in that order and draws the first that fits. The radius
    /// matters only for circles and lines; a missing one counts as 0.
    /// </summary>
    static void ShapeOutline(JsonObject shape, float width)
    {
        float radius = StageDocument.Number(shape["radius"]) ?? 0;
        if (shape["rect"] is JsonArray { Count: 2 } r && StageDocument.ReadPoint(r[0]) is { } a && StageDocument.ReadPoint(r[1]) is { } b)
            Box(Vector2.Min(a, b), Vector2.Max(a, b), width, Selected);
        else if (StageDocument.ReadPoint(shape["circle"]) is { } c) Draw.Ring(c, radius - width, radius, Selected);
        else if (shape["polygon"] is JsonArray poly) Draw.Polyline(poly.Select(StageDocument.ReadPoint).OfType<Vector2>().ToArray(), width, Selected, closed: true);
        else if (shape["line"] is JsonArray line)
        {
            var pts = line.Select(StageDocument.ReadPoint).OfType<Vector2>().ToArray();
            Draw.Polyline(pts, width, Selected);
            // The stroke above marks only the centre line, so rings at the first and last point
            // show how far the radius reaches. Take and TakeLast also cope with an empty list,
            // which draws no rings.
            foreach (var p in pts.Take(1).Concat(pts.TakeLast(1))) Draw.Ring(p, radius - width, radius, Selected);
        }
    }

    static void HLine(float y, float hw, Color colour, string label, float px, float text)
    {
        Draw.Line(new Vector2(-hw, y), new Vector2(hw, y), px * 2, colour);
        // World y points up and text hangs down from its top left corner, so starting 16 pixels
        // above the line leaves 13-pixel text just clear of it.
        Label(new Vector2(-hw + px * 6, y + px * 16), label, colour, text);
    }

    static void Label(Vector2 topLeft, string text, Color colour, float size) => Draw.Text(Font.Regular, text, topLeft, size, colour);

    static void Box(Vector2 min, Vector2 max, float width, Color colour) =>
        Draw.Polyline([min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y)], width, colour, closed: true);

    static void DashedBox(Vector2 min, Vector2 max, float width, Color colour, float dash)
    {
        Vector2[] c = [min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y)];
        // The % 4 joins the last corner back to the first. Gaps are 0.7 of a dash: a dash of 8
        // pixels is followed by a gap of 5.6.
        for (int i = 0; i < 4; i++) Draw.DashedLine(c[i], c[(i + 1) % 4], width, dash, dash * 0.7f, colour);
    }

    /// <summary>
    /// Takes half the side, so a half of 6 pixels gives a 12-pixel square centred on the point.
    /// </summary>
    static void Square(Vector2 at, float half, Color colour) => Draw.Rect(new Rect(at.X - half, at.Y - half, half * 2, half * 2), colour);
}
