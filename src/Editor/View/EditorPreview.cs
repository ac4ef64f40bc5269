using System.Text.Json.Nodes;
using Digtown.Editor.Document;
using Digtown.Engine.Core;
using Digtown.Engine.Terrain;
using Digtown.Game.StagePlay;

namespace Digtown.Editor.View;

/// <summary>
/// The stage as the game builds it, frozen (the editor runs with time stopped), in two parts
/// built by the real stage loader: the ground with the walls, and everything else. Each part is
/// rebuilt only when its own JSON changed, so dragging a piece does not repaint the ground and a
/// brush stroke (painted live into the ground) does not rebuild anything. A part that fails to
/// build keeps its last good picture and reports why.
/// </summary>
public sealed class EditorPreview
{
    static readonly HashSet<string> GroundParts = ["Ground", "Wall", "Bottle"];

    readonly Transform _parent;
    SceneObject? _ground, _pieces;
    string? _groundJson, _piecesJson;
    string? _groundProblem, _piecesProblem;

    public EditorPreview(Transform parent) => _parent = parent;

    public DestructibleGround? Ground { get; private set; }
    public string? Problem => _groundProblem ?? _piecesProblem;

    public void Refresh(EditorSession session)
    {
        var (ground, pieces) = Split(session.Doc.Stage);
        if (ground != _groundJson)
        {
            _groundJson = ground;
            _groundProblem = Build(session, ground, keep: GroundParts, ref _ground);
            Ground = _ground?.GetComponentInChildren<DestructibleGround>();
        }
        if (pieces != _piecesJson)
        {
            _piecesJson = pieces;
            _piecesProblem = Build(session, pieces, keep: null, ref _pieces);
        }
    }

    /// <summary>The ground in the preview already shows the document's ground (a stroke was painted into it live).</summary>
    public void GroundIsCurrent(EditorSession session) => _groundJson = Split(session.Doc.Stage).Ground;

    static (string Ground, string Pieces) Split(JsonObject stage)
    {
        var ground = (JsonObject)stage.DeepClone();
        ground["pieces"] = new JsonArray();
        var pieces = (JsonObject)stage.DeepClone();
        pieces.Remove("ground");
        pieces.Remove("walls");
        return (ground.ToJsonString(), pieces.ToJsonString());
    }

    string? Build(EditorSession session, string json, HashSet<string>? keep, ref SceneObject? current)
    {
        SceneObject built;
        try { built = StageLoader.Build(session.ShownName, json); }
        catch (StageFileException e) { return e.Message; }
        built.Transform.SetParent(_parent, keepWorld: false);
        if (keep != null)
            foreach (var child in built.Transform.Children.ToList())
                if (!keep.Contains(child.SceneObject.Name)) SceneObject.Destroy(child.SceneObject);
        if (current != null) SceneObject.Destroy(current);
        current = built;
        return null;
    }
}
