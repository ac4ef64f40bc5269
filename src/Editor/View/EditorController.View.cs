/*
 * Turns pointer and wheel input over the stage view into camera moves and edits of the stage's
 * JSON. ViewInput runs the gesture: Press picks a target or starts a stroke, Hold applies the
 * movement, and Release finishes it, with _drag naming the gesture in progress between them.
 * Handle, piece and wall drags start from the value saved in _dragBefore and sit between Doc.Begin
 * and Doc.End; strokes, rectangles, new walls and new pieces go in through a single Doc.Change.
 * Pick decides what a press hits, and the JSON helpers answer null for missing parts so that the
 * callers skip them.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Digtown.Editor.Document;
using Digtown.Engine.Input;
using EngineInput = Digtown.Engine.Input.Input;

namespace Digtown.Editor.View;

public sealed partial class EditorController
{
    /// <summary>How near (in window pixels) the pointer must be to pick a handle or a line.</summary>
    const float PickPixels = 9;

    void ViewInput(EditorSession s)
    {
        // The wheel is ignored during a drag, so the view scale cannot change under a gesture.
        if (PointerInView && !_gui.PressOnPanel && _drag == Drag.None && EngineInput.Wheel != 0)
        {
            // Zooming multiplies, so steps feel even at any scale: one notch up takes a view size
            // of 20 to about 17.9, one down to 22.4, within 3 to 80. Scrolling is scaled by the
            // view size for the same reason.
            if (_gui.Ctrl) s.ViewSize = Math.Clamp(s.ViewSize * MathF.Pow(1.12f, -EngineInput.Wheel), 3f, 80f);
            else s.ViewY += EngineInput.Wheel * s.ViewSize * 0.12f;
        }
        var world = PointerWorld;
        // The frame of the press runs Press only; Hold starts on a later frame.
        if (_gui.Down && PointerInView && !_gui.PressOnPanel) Press(s, world);
        else if (_gui.Held && _drag != Drag.None) Hold(s, world);
        // Not tied to the pointer being in the view, so a drag that leaves it still ends. A press
        // and release in one frame run both Press and Release.
        if (_gui.Up && _drag != Drag.None) Release(s, world);
    }

    void Press(EditorSession s, Vector2 world)
    {
        _dragStart = world;
        _dragPointer = _gui.Pointer;
        // The drawing and placing tools return from the switch; any other tool falls through to
        // picking.
        switch (s.Tool)
        {
            case EditorTool.Add or EditorTool.Cut:
                _stroke.Clear();
                _stroke.Add(world);
                if (_gui.Shift) _drag = Drag.Rect;
                else
                {
                    _drag = Drag.Brush;
                    // Painting a single point makes a click without movement leave a dab.
                    Paint(s, [world]);
                }
                return;
            case EditorTool.Wall:
                var p = SnapPoint(world);
                // Closeness to the first point is measured in window pixels, so closing a loop
                // needs the same accuracy at any zoom. The first point is repeated as the last: A,
                // B, C becomes A, B, C, A.
                if (_pendingWall.Count >= 2 && Vector2.Distance(ToScreen(_pendingWall[0]), ToScreen(p)) < PickPixels)
                {
                    _pendingWall.Add(_pendingWall[0]);
                    FinishWall(s);
                }
                else _pendingWall.Add(p);
                return;
            case EditorTool.Place:
                PlacePiece(s, SnapPoint(world));
                return;
        }
        var hit = Pick(s, world);
        s.Selected = hit.Selection;
        _drag = hit.Drag;
        // A press on nothing has already cleared the selection and now drags the view. A pan does
        // not touch the document, so no edit is opened for it.
        if (_drag == Drag.None) _drag = Drag.Pan;
        else
        {
            Doc.Begin();
            // Reads the selection, so it must follow the assignment of s.Selected above.
            _dragBefore = Current(s);
        }
    }

    void Hold(EditorSession s, Vector2 world)
    {
        switch (_drag)
        {
            case Drag.Pan:
                // the view follows the pointer: what was under it stays under it
                s.ViewY += (_gui.Pointer.Y - _dragPointer.Y) * UnitsPerPixel;
                // Moves the reference along, because the next frame must add only its own
                // movement.
                _dragPointer = _gui.Pointer;
                return;
            case Drag.Brush:
                // Points closer than 0.3 of the brush radius are skipped to keep the stroke short:
                // radius 1 needs a move of 0.3, and radius 0.1 falls back to the minimum of 0.05.
                // Press has already put in the first point, so the last one exists.
                if (Vector2.Distance(_stroke[^1], world) >= MathF.Max(0.05f, s.BrushRadius * 0.3f))
                {
                    Paint(s, [_stroke[^1], world]);
                    _stroke.Add(world);
                }
                return;
            case Drag.Rect:
                // A rectangle keeps at most two points: the pressed corner and the current one.
                if (_stroke.Count == 1) _stroke.Add(world); else _stroke[1] = world;
                return;
        }
        // Movement is counted from the press and added to the saved value, not to last frame's
        // result. Otherwise snapping would swallow slow drags whose single steps are smaller than
        // the grid.
        var delta = world - _dragStart;
        var sel = s.Selected;
        switch (_drag)
        {
            case Drag.Move when SelectedPiece(s) is { } piece && StageDocument.ReadPoint(_dragBefore) is { } start:
                piece["position"] = StageDocument.Point(SnapPoint(start + delta));
                break;
            case Drag.Rotate when SelectedPiece(s) is { } piece && StageDocument.ReadPoint(piece["position"]) is { } at:
                var d = world - at;
                // The handle stands on the piece's own up axis, hence the minus 90: a pointer
                // straight above the centre gives 90 - 90 = 0, one straight to the right gives
                // -90. Without Shift the angle goes to steps of 5 degrees, so 47 becomes 45.
                float angle = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI - 90;
                SetAngle(piece, _gui.Shift ? MathF.Round(angle) : MathF.Round(angle / 5) * 5);
                break;
            case Drag.Resize when SelectedPiece(s) is { } piece && StageDocument.ReadPoint(piece["position"]) is { } at:
                // Turning the offset back by the piece's angle gives it along the piece's own
                // axes. The handle is a corner, half a size from the centre, so a local offset of
                // (1.2, -0.4) means a size of (2.4, 0.8).
                var local = Rotate(world - at, -(StageDocument.Number(piece["angle"]) ?? 0));
                var size = Vector2.Max(new Vector2(0.1f), Vector2.Abs(local) * 2);
                // Snapping could give zero, so a snapped side is kept at one grid step or more.
                piece["size"] = StageDocument.Point(_gui.Shift ? size : new Vector2(MathF.Max(Grid, Snap(size.X)), MathF.Max(Grid, Snap(size.Y))));
                break;
            // For a wall point _dragBefore holds that one point; for the whole wall below it holds
            // the array of points.
            case Drag.Vertex when WallPoints(sel.Index) is { } pts && StageDocument.ReadPoint(_dragBefore) is { } start:
                pts[sel.Vertex] = StageDocument.Point(SnapPoint(start + delta));
                break;
            case Drag.WallBody when Wall(sel.Index) is { } wall && _dragBefore is JsonArray before:
                var moved = new JsonArray();
                // The shift is snapped, not the points, so the wall keeps its shape even when its
                // points lie off the grid.
                var step = SnapPoint(delta);
                foreach (var q in before) if (StageDocument.ReadPoint(q) is { } v) moved.Add(StageDocument.Point(v + step));
                wall["points"] = moved;
                break;
            case Drag.Line when StageDocument.ReadPoint(_dragBefore) is { } start:
                SetHandle(sel.Kind, SnapPoint(start + delta));
                break;
        }
        Doc.Touch();
    }

    void Release(EditorSession s, Vector2 world)
    {
        var drag = _drag;
        // Cleared before the branches, so that no early return leaves a drag active.
        _drag = Drag.None;
        switch (drag)
        {
            case Drag.Pan:
                return;
            case Drag.Brush:
                // The shape is made of the points recorded while painting, so it follows the
                // segments already shown in the preview.
                var line = new JsonArray();
                foreach (var p in _stroke) line.Add(StageDocument.Point(p));
                float radius = s.BrushRadius;
                Doc.Change(s.Tool == EditorTool.Add ? "add ground" : "cut ground", () =>
                    Doc.Shapes.Add(new JsonObject { ["op"] = s.Tool == EditorTool.Add ? "add" : "cut", ["line"] = line, ["radius"] = StageDocument.Num(radius) }));
                // Must come after the change: it records the ground JSON with the new shape in it,
                // so the next Refresh sees no difference and does not rebuild the ground.
                Preview?.GroundIsCurrent(s);
                _stroke.Clear();
                return;
            case Drag.Rect:
                var a = SnapPoint(_dragStart);
                var b = SnapPoint(world);
                _stroke.Clear();
                // A rectangle thinner than half a grid step on either axis adds nothing, which
                // covers a Shift click without a drag.
                if (MathF.Abs(a.X - b.X) < Grid / 2 || MathF.Abs(a.Y - b.Y) < Grid / 2) return;
                Doc.Change(s.Tool == EditorTool.Add ? "add ground" : "cut ground", () =>
                    Doc.Shapes.Add(new JsonObject { ["op"] = s.Tool == EditorTool.Add ? "add" : "cut", ["rect"] = new JsonArray(StageDocument.Point(a), StageDocument.Point(b)) }));
                return;
        }
        // Closes the edit opened in Press. Pan, Brush and Rect opened none and have returned
        // above.
        Doc.End(drag switch
        {
            Drag.Rotate => "rotate",
            Drag.Resize => "resize",
            Drag.Vertex => "move wall point",
            Drag.WallBody => "move wall",
            Drag.Line => "move " + s.Selected.Kind.ToString().ToLowerInvariant(),
            _ => "move",
        });
    }

    /// <summary>Paints the brush into the preview at once; the stroke becomes one shape of the file when the press ends.</summary>
    void Paint(EditorSession s, Vector2[] points)
    {
        var ground = Preview?.Ground;
        if (ground == null) return;
        // The ground takes points relative to its own origin, while the pointer is in world units.
        var origin = ground.Origin;
        var local = points.Select(p => p - origin).ToArray();
        if (s.Tool == EditorTool.Add) ground.AddStroke(local, s.BrushRadius);
        else ground.CutStroke(local, s.BrushRadius);
    }

    JsonArray? WallPoints(int index) => Wall(index) is { } wall ? wall["points"] as JsonArray : null;

    /// <summary>
    /// An index out of range gives null instead of throwing, and the pattern checks in Hold and
    /// Pick then pass over it.
    /// </summary>
    JsonObject? Wall(int index) => index >= 0 && index < Doc.Walls.Count ? Doc.Walls[index] as JsonObject : null;

    /// <summary>What a drag starts from: the selected thing's value before it.</summary>
    JsonNode? Current(EditorSession s)
    {
        // Values are cloned because the drag overwrites the live nodes, and a JSON node can have
        // only one parent. A piece gives its position for any drag; only Move reads it.
        var sel = s.Selected;
        return sel.Kind switch
        {
            SelectionKind.Piece => SelectedPiece(s)?["position"]?.DeepClone(),
            SelectionKind.Wall when sel.Vertex >= 0 => Wall(sel.Index)?["points"]?[sel.Vertex]?.DeepClone(),
            SelectionKind.Wall => Wall(sel.Index)?["points"]?.DeepClone(),
            _ => HandleValue(sel.Kind) is { } v ? StageDocument.Point(v) : null,
        };
    }

    /// <summary>
    /// What a press selects, together with the drag it begins.
    /// </summary>
    readonly record struct Hit(Selection Selection, Drag Drag);

    /// <summary>
    /// The first group with a match wins, so the order is the priority: handles of the selection
    /// come before whatever lies beneath them, and wall bodies come last.
    /// </summary>
    Hit Pick(EditorSession s, Vector2 world)
    {
        // Converts the pixel reach to world units: at 0.02 units per pixel, 9 pixels are 0.18.
        float pick = PickPixels * UnitsPerPixel;
        // handles of the selected piece first
        if (SelectedPiece(s) is { } sel && StageDocument.ReadPoint(sel["position"]) is { } at)
        {
            float angle = StageDocument.Number(sel["angle"]) ?? 0;
            if (Vector2.Distance(world, at + Rotate(new Vector2(0, RotateHandle), angle)) < pick * 1.5f)
                return new Hit(s.Selected, Drag.Rotate);
            // The resize handle is the corner at half the size: for size (2, 1) unrotated, it is
            // (1, 0.5) from the centre.
            if (StageDocument.ReadPoint(sel["size"]) is { } size && Vector2.Distance(world, at + Rotate(size / 2, angle)) < pick * 1.5f)
                return new Hit(s.Selected, Drag.Resize);
        }
        // points of the selected wall
        if (s.Selected.Kind == SelectionKind.Wall && Wall(s.Selected.Index)?["points"] is JsonArray wallPoints)
            for (int i = 0; i < wallPoints.Count; i++)
                if (StageDocument.ReadPoint(wallPoints[i]) is { } v && Vector2.Distance(world, v) < pick * 1.5f)
                    return new Hit(new Selection(SelectionKind.Wall, s.Selected.Index, i), Drag.Vertex);
        // the hat, the percentage, the burst
        foreach (var kind in new[] { SelectionKind.Hat, SelectionKind.HatTop, SelectionKind.Percent, SelectionKind.Burst })
            if (HandleValue(kind) is { } h && Vector2.Distance(world, h) < pick * 1.6f)
                return new Hit(new Selection(kind), Drag.Line);
        // pieces: the nearest within its size or the pick distance
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < Doc.Pieces.Count; i++)
        {
            if (Doc.Pieces[i] is not JsonObject piece || StageDocument.ReadPoint(piece["position"]) is not { } p) continue;
            float distance = Vector2.Distance(world, p);
            var local = Rotate(world - p, -(StageDocument.Number(piece["angle"]) ?? 0));
            // The offset is already in the piece's own axes, so a plain box test works for rotated
            // pieces. A BallGenerator is picked by distance alone, whatever its size.
            bool inside = StageDocument.ReadPoint(piece["size"]) is { } size && MathF.Abs(local.X) <= size.X / 2 && MathF.Abs(local.Y) <= size.Y / 2
                && StageDocument.Text(piece["type"]) != "BallGenerator";
            // BigBall and Bumper can be grabbed across their radius, others within 0.35, and none
            // within less than twice the pick distance.
            float reach = MathF.Max(pick * 2, StageDocument.Number(piece["radius"]) is float r && StageDocument.Text(piece["type"]) is "BigBall" or "Bumper" ? r : 0.35f);
            // Distance to the centre decides even between pieces that contain the pointer, so a
            // small piece lying on a large one can still be reached. On a tie the earlier piece
            // stays.
            if ((inside || distance < reach) && distance < bestDistance) { best = i; bestDistance = distance; }
        }
        if (best >= 0) return new Hit(new Selection(SelectionKind.Piece, best), Drag.Move);
        // the lines
        foreach (var (kind, name) in new[] { (SelectionKind.Limit, "limit"), (SelectionKind.Bottom, "bottom"), (SelectionKind.Top, "top") })
            if (Line(name) is float y && MathF.Abs(world.Y - y) < pick)
                return new Hit(new Selection(kind), Drag.Line);
        // walls
        for (int i = 0; i < Doc.Walls.Count; i++)
            if (Wall(i)?["points"] is JsonArray pts && DistanceToPolyline(world, pts) < pick)
                return new Hit(new Selection(SelectionKind.Wall, i), Drag.WallBody);
        return new Hit(Selection.None, Drag.None);
    }

    /// <summary>
    /// Distance in world units from a piece's centre to its rotate handle, independent of the
    /// piece's size.
    /// </summary>
    public const float RotateHandle = 0.9f;

    /// <summary>
    /// Turns from the X axis towards the Y axis: (1, 0) by 90 degrees gives (0, 1). Callers pass
    /// the negative angle to go from world to piece axes.
    /// </summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        float a = degrees * MathF.PI / 180, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    static float DistanceToPolyline(Vector2 p, JsonArray points)
    {
        float best = float.MaxValue;
        Vector2? last = null;
        foreach (var node in points)
        {
            // An unreadable point is passed over, and its neighbours are measured as if joined.
            if (StageDocument.ReadPoint(node) is not { } b) continue;
            if (last is { } a)
            {
                var ab = b - a;
                // t is the nearest spot along the segment, clamped to its ends: from (0, 0) to (4,
                // 0), the point (5, 1) gives 1.25, clamped to 1, and a distance of about 1.41. The
                // tiny floor avoids dividing by zero when two points coincide.
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0, 1);
                best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
            }
            last = b;
        }
        // With fewer than two readable points this is still the largest float, so such a wall is
        // not hit.
        return best;
    }

    /// <summary>Where a handle of the stage stands (lines at the stage's centre line).</summary>
    public Vector2? HandleValue(SelectionKind kind)
    {
        // Null means the stage lacks the value, and Pick then offers no handle. The lower-case
        // name of a line's kind is also its JSON key.
        var stage = Doc.Stage;
        return kind switch
        {
            SelectionKind.Limit or SelectionKind.Bottom or SelectionKind.Top =>
                Line(kind.ToString().ToLowerInvariant()) is float y ? new Vector2(0, y) : null,
            SelectionKind.Hat => StageDocument.ReadPoint(stage["hat"]?["position"]),
            SelectionKind.HatTop => StageDocument.ReadPoint(stage["hat"]?["position"]) is { } h && StageDocument.Number(stage["hat"]?["top"]) is float top
                ? new Vector2(h.X, top) : null,
            SelectionKind.Percent => StageDocument.ReadPoint(stage["percentText"]),
            SelectionKind.Burst => StageDocument.ReadPoint(stage["burst"]),
            _ => null,
        };
    }

    /// <summary>
    /// The counterpart of HandleValue. Lines and the hat's top store only the height, so sideways
    /// movement is dropped; they and the hat are written only if their parent object exists, while
    /// percentText and burst are simply replaced.
    /// </summary>
    void SetHandle(SelectionKind kind, Vector2 value)
    {
        var stage = Doc.Stage;
        switch (kind)
        {
            case SelectionKind.Limit or SelectionKind.Bottom or SelectionKind.Top when stage["lines"] is JsonObject lines:
                lines[kind.ToString().ToLowerInvariant()] = StageDocument.Num(value.Y);
                break;
            case SelectionKind.Hat when stage["hat"] is JsonObject hat:
                hat["position"] = StageDocument.Point(value);
                break;
            case SelectionKind.HatTop when stage["hat"] is JsonObject hat:
                hat["top"] = StageDocument.Num(value.Y);
                break;
            case SelectionKind.Percent:
                stage["percentText"] = StageDocument.Point(value);
                break;
            case SelectionKind.Burst:
                stage["burst"] = StageDocument.Point(value);
                break;
        }
    }

    void FinishWall(EditorSession s)
    {
        // The pending points are kept here, so the wall can be continued after the message.
        if (_pendingWall.Count < 2)
        {
            s.Say("A wall wants at least two points", error: true);
            return;
        }
        var points = new JsonArray();
        foreach (var p in _pendingWall) points.Add(StageDocument.Point(p));
        _pendingWall.Clear();
        var wall = new JsonObject { ["points"] = points, ["width"] = StageDocument.Num(s.WallWidth) };
        if (s.WallBottle) wall["style"] = "bottle";
        Doc.Change("add wall", () => Doc.Walls.Add(wall));
        // The wall was appended by the change above, so it has the last index.
        s.Selected = new Selection(SelectionKind.Wall, Doc.Walls.Count - 1);
        s.Say("Wall added; click on for the next one, Escape to stop");
    }

    void PlacePiece(EditorSession s, Vector2 at)
    {
        var pieceType = PieceSchema.Find(s.PlaceType ?? "");
        // An unknown type leaves the document and the current tool as they are.
        if (pieceType == null) return;
        Doc.Change("add " + pieceType.Type, () =>
        {
            var piece = pieceType.Make();
            if (pieceType.Placed) piece["position"] = StageDocument.Point(at);
            Doc.Pieces.Add(piece);
            // Taken before partners are appended, so the selection lands on the placed piece and
            // not on its partner.
            int index = Doc.Pieces.Count - 1;
            // pieces that only work with a partner come with one
            switch (pieceType.Type)
            {
                case "EnterPoint":
                    // The entrance names its exit through a fresh id; the exit starts 3 units
                    // above it.
                    string exit = Doc.FreeId("exit");
                    piece["out"] = exit;
                    Doc.Pieces.Add(new JsonObject { ["type"] = "OutPoint", ["id"] = exit, ["position"] = StageDocument.Point(at + new Vector2(0, 3)) });
                    break;
                case "StrawEnterPoint":
                    // Here the link runs the other way: both exits name the entrance's id. Placed
                    // at (0, 0), they stand at (-1.5, 2.5) and (1.5, 2.5).
                    string straw = Doc.FreeId("straw");
                    piece["id"] = straw;
                    foreach (float side in new[] { -1.5f, 1.5f })
                        Doc.Pieces.Add(new JsonObject { ["type"] = "StrawOutPoint", ["straw"] = straw, ["position"] = StageDocument.Point(at + new Vector2(side, 2.5f)) });
                    break;
                case "Trigger":
                    // Relies on Make giving a Trigger an "actions" array; the cast below throws if
                    // it is another kind of node.
                    string gate = Doc.FreeId("gate");
                    ((JsonArray)piece["actions"]!).Add(new JsonObject { ["do"] = "play", ["target"] = gate, ["clip"] = "Open" });
                    Doc.Pieces.Add(new JsonObject { ["type"] = "Gate", ["id"] = gate, ["position"] = StageDocument.Point(at + new Vector2(0, 3)) });
                    break;
                // Uses the piece selected before this one, so it must run before s.Selected is
                // replaced below. With no piece selected, no target is written.
                case "LockRotation" when SelectedPiece(s) is { } target:
                    // An existing id is kept, since other pieces may refer to it; only a missing
                    // or empty one is filled in.
                    string id = StageDocument.Text(target["id"]) is { Length: > 0 } t ? t : Doc.FreeId("piece");
                    target["id"] = id;
                    piece["target"] = id;
                    break;
            }
            s.Selected = new Selection(SelectionKind.Piece, index);
        });
        // Back to selecting, so the next press picks a piece instead of placing another.
        SetTool(s, EditorTool.Select);
        s.Say($"Added a {pieceType.Label}; its fields are on the right");
    }
}
