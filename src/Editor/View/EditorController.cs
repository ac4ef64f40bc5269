/*
 * Runs the editor's frame loop and turns key presses into commands on the stage document. Update
 * fixes the panel rectangles, opens the EditorGui frame, places the camera, then handles
 * shortcuts, view input and panels before closing the frame; later steps rely on the pointer and
 * camera values set by the earlier ones. The commands read the tool and selection from the shared
 * EditorSession and make their document edits inside Doc.Change, whose version number tells Update
 * when something is new. The drag, stroke and pending-wall state kept here is exposed read-only so
 * that EditorMarks can draw it.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Digtown.Editor.Document;
using Digtown.Engine.Core;
using Digtown.Engine.Input;
using Digtown.Engine.Render;
using EngineInput = Digtown.Engine.Input.Input;

namespace Digtown.Editor.View;

/// <summary>
/// The editor's brain, one component in the editor scene. Every frame it lays out the window
/// (tools on the left, fields on the right, a status line, the stage view between), runs the
/// panels, the keyboard shortcuts and the tool under the pointer in the view, and refreshes the
/// preview when the document changed. Tools: select and move (pieces, wall points, the lines and
/// the hat), ground brushes that add or cut (Shift-drag: a rectangle), walls (click points,
/// Enter ends), and placing a piece picked from the palette.
/// </summary>
public sealed partial class EditorController : Component
{
    public const float LeftWidth = 230, RightWidth = 400, StatusHeight = 30;
    const float Grid = 0.1f;

    public Camera? ViewCamera;
    public EditorPreview? Preview;

    readonly EditorGui _gui = new();
    /// <summary>
    /// Doc.Version as last handled by Update. The -1 marks that no frame has run yet, so opening a
    /// document does not count as an edit.
    /// </summary>
    int _seenVersion = -1;

    // the drag in progress
    enum Drag { None, Pan, Move, Rotate, Resize, Vertex, WallBody, Line, Brush, Rect }
    Drag _drag;
    Vector2 _dragStart, _dragPointer;
    JsonNode? _dragBefore;
    /// <summary>
    /// World points of the current brush drag. During a Rect drag EditorMarks takes exactly two
    /// entries as opposite corners, in either order.
    /// </summary>
    readonly List<Vector2> _stroke = new();
    /// <summary>
    /// Wall points clicked but not yet in the document. Backspace takes the last one off, and
    /// SetTool and Escape empty the list, so undo does not see them.
    /// </summary>
    readonly List<Vector2> _pendingWall = new();
    Rect _viewRect;

    public static EditorSession Session => EditorApp.Session ?? throw new InvalidOperationException("no editor session");
    StageDocument Doc => Session.Doc;
    public EditorGui Gui => _gui;
    public Rect ViewRect => _viewRect;
    public IReadOnlyList<Vector2> Stroke => _stroke;
    public IReadOnlyList<Vector2> PendingWall => _pendingWall;
    public bool PaintingRect => _drag == Drag.Rect;
    public Vector2 PointerWorld { get; private set; }
    public bool PointerInView { get; private set; }

    protected override void Awake()
    {
        // EditorOverlay draws nothing while its static Gui is null, so the widgets queued by this
        // controller show up only once it is set here.
        EditorOverlay.Gui = _gui;
        Engine.Host.EngineSystems.Get<EditorOverlay>();
    }

    protected override void Update()
    {
        var s = Session;
        float w = Screen.Width, h = Screen.Height;
        var left = new Rect(0, 0, LeftWidth, h - StatusHeight);
        var right = new Rect(w - RightWidth, 0, RightWidth, h - StatusHeight);
        var status = new Rect(0, h - StatusHeight, w, StatusHeight);
        // The view gets what the two panels leave: a window 1280 wide gives 1280 - 230 - 400 =
        // 650. Below 680 the floor of 50 applies, which keeps the viewport width positive at the
        // price of running under the right panel.
        _viewRect = new Rect(LeftWidth, 0, MathF.Max(50, w - LeftWidth - RightWidth), h - StatusHeight);
        _gui.Begin(left, right, status);
        PlaceCamera(s);

        // Runs before the panels, while a focused text field still counts as typing. The Enter or
        // Escape that ends a field is handled later in the frame, so it does not also fire a
        // shortcut.
        if (!_gui.Typing) Shortcuts(s);
        ViewInput(s);
        LeftPanel(s, left);
        RightPanel(s, right);
        StatusLine(s, status);
        _gui.End();

        // While Doc.IsChanging holds, the version stays unseen, so an edit still in progress
        // triggers nothing until it ends.
        if (Doc.Version != _seenVersion && !Doc.IsChanging)
        {
            // Skipped on the first frame, where _seenVersion is still -1 and the document has only
            // been loaded.
            if (_seenVersion >= 0) s.KeepRecovery();
            _seenVersion = Doc.Version;
        }
        Preview?.Refresh(s);
    }

    void PlaceCamera(EditorSession s)
    {
        if (ViewCamera == null) return;
        var area = Screen.PlayArea;
        // The viewport is a fraction of Screen.PlayArea, not pixels. With a play area 1280 wide
        // starting at 0, the view's left edge becomes 230 / 1280, about 0.18, and its width 650 /
        // 1280, about 0.51.
        ViewCamera.Viewport = new Rect((_viewRect.X - area.X) / area.Width, (_viewRect.Y - area.Y) / area.Height,
            _viewRect.Width / area.Width, _viewRect.Height / area.Height);
        ViewCamera.OrthographicSize = s.ViewSize;
        var p = ViewCamera.Transform.Position;
        // The view scrolls only vertically: X is pinned to 0, and Z keeps whatever the scene gave
        // the camera.
        ViewCamera.Transform.Position = new Vector3(0, s.ViewY, p.Z);
        PointerInView = _viewRect.Contains(_gui.Pointer);
        // Needs the viewport, size and position set above, or the pointer would be converted with
        // last frame's view. When the conversion fails, PointerWorld keeps its previous value.
        if (ViewCamera.ScreenToPlaneZ(_gui.Pointer, 0, out var world)) PointerWorld = new Vector2(world.X, world.Y);
    }

    /// <summary>
    /// Needs ViewCamera to be set; unlike UnitsPerPixel it has no fallback.
    /// </summary>
    public Vector2 ToScreen(Vector2 world)
    {
        var p = ViewCamera!.WorldToScreen(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>World units per window pixel in the view.</summary>
    public float UnitsPerPixel => ViewCamera == null ? 0.02f : 1f / ViewCamera.PixelsPerUnit;

    // ---- keyboard ----

    void Shortcuts(EditorSession s)
    {
        bool ctrl = _gui.Ctrl, shift = _gui.Shift;
        // One chain, so at most one of these commands runs per frame and the first match wins.
        // Backspace depends on the pending wall: with points waiting it removes the last one,
        // otherwise it deletes the selection. The plain letter keys test !ctrl so that a Ctrl
        // combination cannot switch tools.
        if (ctrl && EngineInput.GetKeyDown(Key.Z)) { if (shift) Redo(s); else Undo(s); }
        else if (ctrl && EngineInput.GetKeyDown(Key.Y)) Redo(s);
        else if (ctrl && EngineInput.GetKeyDown(Key.S)) s.Save();
        else if (ctrl && EngineInput.GetKeyDown(Key.D)) Duplicate(s);
        else if (EngineInput.GetKeyDown(Key.F5)) s.Request = EditorRequest.PlayTest;
        else if (EngineInput.GetKeyDown(Key.F6)) KeepSolution(s);
        else if (EngineInput.GetKeyDown(Key.Delete) || (EngineInput.GetKeyDown(Key.Backspace) && _pendingWall.Count == 0)) DeleteSelected(s);
        else if (EngineInput.GetKeyDown(Key.Backspace) && _pendingWall.Count > 0) _pendingWall.RemoveAt(_pendingWall.Count - 1);
        else if (EngineInput.GetKeyDown(Key.Enter) && s.Tool == EditorTool.Wall) FinishWall(s);
        else if (EngineInput.GetKeyDown(Key.Escape)) Escape(s);
        else if (!ctrl && EngineInput.GetKeyDown(Key.V)) SetTool(s, EditorTool.Select);
        else if (!ctrl && EngineInput.GetKeyDown(Key.B)) SetTool(s, EditorTool.Add);
        else if (!ctrl && EngineInput.GetKeyDown(Key.C)) SetTool(s, EditorTool.Cut);
        else if (!ctrl && EngineInput.GetKeyDown(Key.W)) SetTool(s, EditorTool.Wall);
        else if (!ctrl && EngineInput.GetKeyDown(Key.Q)) RotateSelected(s, shift ? 1 : 15);
        else if (!ctrl && EngineInput.GetKeyDown(Key.E)) RotateSelected(s, shift ? -1 : -15);
        else if (EngineInput.GetKeyDown(Key.PageUp)) s.ViewY += s.ViewSize;
        else if (EngineInput.GetKeyDown(Key.PageDown)) s.ViewY -= s.ViewSize;
        else if (EngineInput.GetKeyDown(Key.Home)) s.ViewY = Line("bottom") ?? 9.6f;
        else if (EngineInput.GetKeyDown(Key.End)) s.ViewY = Line("top") ?? 9.6f;
        // The arrows stand outside the chain, so two pressed in the same frame both act and the
        // selection moves diagonally, as two separate changes.
        float step = shift ? 1f : Grid;
        if (EngineInput.GetKeyDown(Key.Left)) Nudge(s, new Vector2(-step, 0));
        if (EngineInput.GetKeyDown(Key.Right)) Nudge(s, new Vector2(step, 0));
        if (EngineInput.GetKeyDown(Key.Up)) Nudge(s, new Vector2(0, step));
        if (EngineInput.GetKeyDown(Key.Down)) Nudge(s, new Vector2(0, -step));
        // The brush radius moves in steps of 0.1 and is held between 0.1 and 4.
        if (EngineInput.GetKeyDown(Key.LeftBracket)) s.BrushRadius = MathF.Max(0.1f, s.BrushRadius - 0.1f);
        if (EngineInput.GetKeyDown(Key.RightBracket)) s.BrushRadius = MathF.Min(4f, s.BrushRadius + 0.1f);
    }

    void Undo(EditorSession s)
    {
        // Drops the text being typed first, since it was begun against the state that is about to
        // be replaced.
        _gui.Unfocus();
        s.Say(Doc.Undo() ? "Undone" : "Nothing to undo");
        KeepSelectionValid(s);
    }

    void Redo(EditorSession s)
    {
        _gui.Unfocus();
        s.Say(Doc.Redo() ? "Redone" : "Nothing to redo");
        KeepSelectionValid(s);
    }

    void Escape(EditorSession s)
    {
        // Backs out one layer per press: first the pending wall, then the tool, then the
        // selection.
        if (_pendingWall.Count > 0) _pendingWall.Clear();
        else if (s.Tool != EditorTool.Select) SetTool(s, EditorTool.Select);
        else s.Selected = Selection.None;
    }

    void SetTool(EditorSession s, EditorTool tool, string? type = null)
    {
        s.Tool = tool;
        s.PlaceType = type;
        _pendingWall.Clear();
        s.Say(tool switch
        {
            EditorTool.Select => "Select: drag pieces, wall points, lines and the hat; drag empty space to scroll",
            EditorTool.Add => "Add ground: drag to paint, Shift-drag for a rectangle, [ and ] change the brush",
            EditorTool.Cut => "Cut ground: drag to cut, Shift-drag for a rectangle, [ and ] change the brush",
            EditorTool.Wall => "Wall: click its points, Enter ends it, Backspace takes the last point back",
            _ => $"Place a {PieceSchema.Find(type ?? "")?.Label ?? type}: click in the stage",
        });
    }

    /// <summary>
    /// Undo and redo can shorten the lists that the selection indexes into. With index 4 selected
    /// and only 4 pieces left, the selection is cleared. Kinds without a list compare against
    /// int.MaxValue and stay selected.
    /// </summary>
    void KeepSelectionValid(EditorSession s)
    {
        var sel = s.Selected;
        int count = sel.Kind switch
        {
            SelectionKind.Piece => Doc.Pieces.Count,
            SelectionKind.Wall => Doc.Walls.Count,
            SelectionKind.Shape => Doc.Shapes.Count,
            _ => int.MaxValue,
        };
        if (sel.Index >= count) s.Selected = Selection.None;
    }

    float? Line(string name) => StageDocument.Number(Doc.Stage["lines"]?[name]);

    /// <summary>
    /// Rounds to the nearest multiple of the step: 1.234 / 0.1 is 12.34, rounds to 12 and gives
    /// 1.2. SnapPoint with Shift held keeps two decimals instead, 1.23.
    /// </summary>
    static float Snap(float v, float step = Grid) => MathF.Round(v / step) * step;
    Vector2 SnapPoint(Vector2 p) => _gui.Shift ? new Vector2(MathF.Round(p.X, 2), MathF.Round(p.Y, 2)) : new Vector2(Snap(p.X), Snap(p.Y));

    public JsonObject? SelectedPiece(EditorSession s) =>
        s.Selected.Kind == SelectionKind.Piece && s.Selected.Index < Doc.Pieces.Count ? Doc.Pieces[s.Selected.Index] as JsonObject : null;

    /// <summary>
    /// Moves whatever is selected: a piece by its position, a wall by its points, or a line or hat
    /// handle through SetHandle. A selection that fits none of these is left alone.
    /// </summary>
    void Nudge(EditorSession s, Vector2 by)
    {
        if (SelectedPiece(s) is { } piece && StageDocument.ReadPoint(piece["position"]) is { } p)
            Doc.Change("nudge", () => piece["position"] = StageDocument.Point(p + by));
        else if (s.Selected.Kind == SelectionKind.Wall && s.Selected.Index < Doc.Walls.Count && Doc.Walls[s.Selected.Index] is JsonObject wall
                 && wall["points"] is JsonArray pts)
            Doc.Change("nudge wall", () =>
            {
                // A negative Vertex means the whole wall is selected and every readable point
                // moves; otherwise only the point with that index does.
                for (int i = 0; i < pts.Count; i++)
                    if ((s.Selected.Vertex < 0 || s.Selected.Vertex == i) && StageDocument.ReadPoint(pts[i]) is { } q) pts[i] = StageDocument.Point(q + by);
            });
        else if (HandleValue(s.Selected.Kind) is { } handle)
            Doc.Change("nudge", () => SetHandle(s.Selected.Kind, handle + by));
    }

    void RotateSelected(EditorSession s, float degrees)
    {
        // Only piece types that the schema marks as Placed can turn; a missing angle counts as 0.
        if (SelectedPiece(s) is not { } piece || PieceSchema.Find(StageDocument.Text(piece["type"]) ?? "") is not { Placed: true }) return;
        float angle = StageDocument.Number(piece["angle"]) ?? 0;
        Doc.Change("rotate", () => SetAngle(piece, angle + degrees));
    }

    static void SetAngle(JsonObject piece, float angle)
    {
        // Wraps into -180 up to, but not including, 180. For 190: 190 + 540 = 730, % 360 = 10, -
        // 180 = -170. Adding 540 keeps the value positive before the second %, because C# gives a
        // negative remainder for a negative angle.
        angle = ((angle % 360) + 540) % 360 - 180;
        // An angle of zero is stored as no key at all, which RotateSelected and EditorMarks read
        // back as 0.
        if (MathF.Abs(angle) < 0.001f) piece.Remove("angle");
        else piece["angle"] = StageDocument.Num(angle);
    }

    void DeleteSelected(EditorSession s)
    {
        var sel = s.Selected;
        switch (sel.Kind)
        {
            case SelectionKind.Piece when sel.Index < Doc.Pieces.Count:
                // Read before the removal, because afterwards the index points at the next piece
                // or past the end.
                string type = StageDocument.Text(Doc.Pieces[sel.Index]?["type"]) ?? "piece";
                Doc.Change("delete " + type, () => Doc.Pieces.RemoveAt(sel.Index));
                s.Say($"Deleted the {type} (Ctrl+Z brings it back)");
                break;
            case SelectionKind.Wall when sel.Index < Doc.Walls.Count:
                // A single point goes only while more than two exist, so a wall keeps at least
                // two. With two left, deleting a point removes the whole wall.
                if (sel.Vertex >= 0 && Doc.Walls[sel.Index]?["points"] is JsonArray { Count: > 2 } pts)
                    Doc.Change("delete wall point", () => pts.RemoveAt(sel.Vertex));
                else Doc.Change("delete wall", () => Doc.Walls.RemoveAt(sel.Index));
                break;
            case SelectionKind.Shape when sel.Index < Doc.Shapes.Count:
                Doc.Change("delete ground shape", () => Doc.Shapes.RemoveAt(sel.Index));
                break;
            default:
                // The hat and the lines cannot be deleted, so their selection is kept.
                return;
        }
        // Later items have moved down by one, so the old index would now select a neighbour.
        s.Selected = Selection.None;
    }

    void Duplicate(EditorSession s)
    {
        if (SelectedPiece(s) is not { } piece) return;
        // A JsonNode can have only one parent, so the piece itself could not be added to the list
        // a second time.
        var copy = (JsonObject)piece.DeepClone();
        // An id names one piece as a link target; a copy that kept it would compete for the links
        // meant for the first.
        copy.Remove("id");
        if (StageDocument.ReadPoint(copy["position"]) is { } p) copy["position"] = StageDocument.Point(p + new Vector2(0.5f, 0.5f));
        Doc.Change("duplicate", () => Doc.Pieces.Add(copy));
        // Evaluated after the change, so Count - 1 is the index of the copy just appended.
        s.Selected = new Selection(SelectionKind.Piece, Doc.Pieces.Count - 1);
    }

    /// <summary>
    /// Only raises a request, and only when the last play-test was won on exactly the current
    /// document version; strokes from an older version may not solve the stage as it is now.
    /// </summary>
    void KeepSolution(EditorSession s)
    {
        if (s.LastPlay == null || !s.LastPlayWon) s.Say("Win a play-test first (F5): its strokes become the stage's solution", error: true);
        else if (s.LastPlayVersion != Doc.Version) s.Say("The stage changed since the last play-test: play it again (F5) first", error: true);
        else s.Request = EditorRequest.KeepSolution;
    }
}
