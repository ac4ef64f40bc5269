using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Physics;
using Digtown.Engine.Render;
using Digtown.Engine.Terrain;

namespace Digtown.Game.StagePlay;

/// <summary>Builds one level piece of a stage file; reads every field it uses from the piece's reader.</summary>
public delegate void PieceBuilder(StageReader piece, StageBuildContext context);

/// <summary>
/// Turns a stage file (JSON under content/Stages) into a stage template: a root carrying
/// <see cref="Stage"/>, the destructible ground painted from its shapes, static walls, the
/// limit, bottom and top lines, the hat with its winning clip, the percentage text, the burst
/// point and the level pieces.
///
/// Pieces are built by type through a registry (<see cref="Register"/>), so new kinds of piece
/// plug in without touching the loader. A piece may carry an "id"; other pieces refer to it by
/// that id, resolved once every piece exists (<see cref="StageBuildContext.Later"/>). Any fault
/// in the file stops the build with a <see cref="StageFileException"/> naming the file and the
/// field, so a half-built stage never reaches play.
///
/// Coordinates are world units in the stage's own space: x runs across (the stage is about ten
/// units wide, centred on 0), y runs up from the stage's bottom at 0.
/// </summary>
public static class StageLoader
{
    public const int GroundLayer = 10;
    public const string StoneColour = "#5E6B7A", BottleColour = "#DDF3FF";

    static readonly Dictionary<string, PieceBuilder> Builders = new(StringComparer.Ordinal);

    static StageLoader()
    {
        BuiltinPieces.RegisterAll();
        LevelPieces.RegisterAll();
        GamePieceTypes = Builders.Keys.ToArray();
    }

    /// <summary>The piece types of the game itself (others may be registered later, by tests or tools).</summary>
    public static IReadOnlyCollection<string> GamePieceTypes { get; }

    /// <summary>Adds or replaces the builder for a piece type.</summary>
    public static void Register(string type, PieceBuilder builder) => Builders[type] = builder;

    public static bool IsRegistered(string type) => Builders.ContainsKey(type);

    public static IReadOnlyCollection<string> PieceTypes => Builders.Keys;

    /// <summary>Builds the template of a stage file's text; <paramref name="file"/> names it in errors.</summary>
    public static SceneObject Build(string file, string json)
    {
        var reader = StageReader.Parse(file, json);
        var root = new SceneObject(System.IO.Path.GetFileNameWithoutExtension(file));
        try
        {
            BuildInto(root, reader);
            return root;
        }
        catch
        {
            SceneObject.Destroy(root);
            throw;
        }
    }

    static void BuildInto(SceneObject root, StageReader file)
    {
        var stage = root.AddComponent<Stage>();
        var ctx = new StageBuildContext(stage, file);
        file.String("name", "");
        var size = file.Vec2("size");
        if (size.X is < 4 or > 40 || size.Y is < 8 or > 200) throw file.Fail("size", "wants a width of 4..40 and a height of 8..200 units");
        ctx.Size = size;
        stage._gravity = file.Vec2("gravity", stage._gravity);
        stage._delay = file.Float("winDelay", stage._delay, 0, 10);
        stage._sweepThreshold = file.Float("sweepThreshold", stage._sweepThreshold, 0, 100);

        if (file.OptionalObject("ground") is { } ground) BuildGround(ground, ctx);
        foreach (var wall in file.Objects("walls")) BuildWall(wall, ctx);
        BuildLines(file.Object("lines"), ctx);
        BuildHat(file.Object("hat"), ctx);
        stage._completeCountText = BuildPercent(file.Vec2("percentText"), ctx);
        stage._boomEffectPosition = ctx.Node("BoomEffectPosition", file.Vec2("burst"), root.Transform).Transform;

        var pieces = new SceneObject("Pieces", root.Transform);
        ctx.Pieces = pieces.Transform;
        foreach (var piece in file.Objects("pieces"))
        {
            string type = piece.String("type");
            if (!Builders.TryGetValue(type, out var build))
                throw piece.Fail("type", $"'{type}' is not a known piece; known: {string.Join(", ", Builders.Keys.Order(StringComparer.Ordinal))}");
            build(piece, ctx);
            piece.Done();
        }
        ctx.Finish();
        file.Done();
    }

    static void BuildGround(StageReader g, StageBuildContext ctx)
    {
        var min = g.Vec2("min");
        var max = g.Vec2("max");
        if (!(max.X > min.X && max.Y > min.Y)) throw g.Fail("max", "must lie above and right of min");
        float ppu = g.Float("pixelsPerUnit", 40f, 8f, 128f);
        var obj = new SceneObject("Ground", ctx.Root) { Layer = GroundLayer };
        obj.Transform.LocalPosition = new Vector3(min.X, min.Y, 0);
        var ground = obj.AddComponent<DestructibleGround>();
        if (g.OptionalObject("look") is { } look)
        {
            var l = ground.Look;
            l.Layers = look.Colors("layers", l.Layers);
            l.Edge = look.Color("edge", l.Edge);
            l.Pebble = look.Color("pebble", l.Pebble);
            l.BandHeight = look.Float("bandHeight", l.BandHeight, 0.1f, 100f);
            l.Grain = look.Float("grain", l.Grain, 0f, 0.5f);
            l.Seed = look.Int("seed", l.Seed);
            look.Done();
        }
        var extent = max - min;
        if ((long)MathF.Ceiling(extent.X * ppu) * (long)MathF.Ceiling(extent.Y * ppu) > 16L * 1024 * 1024)
            throw g.Fail("pixelsPerUnit", "makes the ground larger than 16 M pixels");
        ground.Create(extent, ppu);
        foreach (var s in g.Objects("shapes"))
        {
            string op = s.String("op");
            bool add = op switch
            {
                "fill" or "add" => true,
                "cut" => false,
                _ => throw s.Fail("op", $"'{op}' is not fill, add or cut"),
            };
            if (op == "fill") ground.Fill();
            else if (s.Has("rect"))
            {
                var r = s.Points("rect", 2);
                if (r.Length != 2) throw s.Fail("rect", "wants two corners");
                var a = Vector2.Min(r[0], r[1]) - min;
                var b = Vector2.Max(r[0], r[1]) - min;
                if (add) ground.AddRect(a, b); else ground.CutRect(a, b);
            }
            else if (s.Has("circle"))
            {
                var c = s.Vec2("circle") - min;
                float radius = s.Float("radius", null, 0.01f, 100f);
                if (add) ground.AddCircle(c, radius); else ground.CutCircle(c, radius);
            }
            else if (s.Has("line"))
            {
                var pts = s.Points("line", 1);
                for (int i = 0; i < pts.Length; i++) pts[i] -= min;
                float radius = s.Float("radius", null, 0.01f, 100f);
                if (add) ground.AddStroke(pts, radius); else ground.CutStroke(pts, radius);
            }
            else if (s.Has("polygon"))
            {
                var pts = s.Points("polygon", 3);
                for (int i = 0; i < pts.Length; i++) pts[i] -= min;
                if (add) ground.AddPolygon(pts); else ground.CutPolygon(pts);
            }
            else throw s.Fail("", $"a '{op}' shape wants a rect, circle, line or polygon");
            s.Done();
        }
        ctx.Ground = ground;
        g.Done();
    }

    static void BuildWall(StageReader w, StageBuildContext ctx)
    {
        var points = w.Points("points", 2);
        bool loop = w.Bool("loop", false);
        float width = w.Float("width", 0.3f, 0.02f, 4f);
        string style = w.String("style", "stone");
        var colour = style switch
        {
            "stone" => Color.FromHex(StoneColour),
            "bottle" => Color.FromHex(BottleColour),
            _ => throw w.Fail("style", $"'{style}' is not stone or bottle"),
        };
        colour = w.Color("color", colour);
        var obj = new SceneObject(style == "bottle" ? "Bottle" : "Wall", ctx.Root);
        var edge = obj.AddComponent<EdgeCollider2D>();
        edge.Points = points;
        edge.Loop = loop;
        edge.Friction = 0.1f;
        var line = obj.AddComponent<ShapeRenderer>();
        line.Kind = ShapeKind.Line;
        line.Points = loop ? [.. points, points[0]] : points;
        line.Width = width;
        line.Color = colour;
        line.SortingLayer = SortingLayers.Props;
        w.Done();
    }

    static void BuildLines(StageReader l, StageBuildContext ctx)
    {
        float limit = l.Float("limit", null, 0, ctx.Size.Y);
        float bottom = l.Float("bottom", null, 0, ctx.Size.Y);
        float top = l.Float("top", null, 0, ctx.Size.Y);
        if (top < bottom) throw l.Fail("top", "must not lie below the bottom line");
        var stage = ctx.Stage;
        stage._limitTop = ctx.Node("LimitTop", new Vector2(0, limit), ctx.Root).Transform;
        stage._bottomLine = ctx.Node("BottomLine", new Vector2(0, bottom), ctx.Root).Transform;
        stage._topLine = ctx.Node("TopLine", new Vector2(0, top), ctx.Root).Transform;
        DashedLine(stage._limitTop, ctx.Size.X);
        l.Done();
    }

    /// <summary>The limit line's look: white dashes across the stage.</summary>
    static void DashedLine(Transform parent, float width)
    {
        const float dash = 0.45f, gap = 0.25f;
        int n = (int)(width / (dash + gap));
        float start = -n * (dash + gap) / 2f + (dash + gap) / 2f;
        for (int i = 0; i < n; i++)
        {
            var d = new SceneObject("Dash", parent);
            d.Transform.LocalPosition = new Vector3(start + i * (dash + gap), 0, 0);
            var r = d.AddComponent<ShapeRenderer>();
            r.Kind = ShapeKind.RoundedBox;
            r.Size = new Vector2(dash, 0.09f);
            r.Radius = 0.045f;
            r.Color = Color.White.WithAlpha(0.9f);
            r.SortingLayer = SortingLayers.Foreground;
        }
    }

    static void BuildHat(StageReader h, StageBuildContext ctx)
    {
        var position = h.Vec2("position");
        float top = h.Float("top", null, 0, ctx.Size.Y + 10);
        var stage = ctx.Stage;
        var hatParent = ctx.Node("HatParent", position, ctx.Root);
        stage._hatParent = hatParent.Transform;
        stage._maxTopPosition = ctx.Node("MaxTopPosition", new Vector2(position.X, top), ctx.Root).Transform;
        var look = AssetDatabase.Instantiate(StageLooks.Hat, hatParent.Transform)
            ?? throw h.Fail("", $"the hat's look '{StageLooks.Hat}' is missing");
        look.Transform.LocalPosition = Vector3.Zero;
        stage._hat = look.GetComponentInChildren<AnimationPlayer>(true);
        if (stage._hat?.GetClip(Stage.HatWinClip) == null) throw h.Fail("", $"the hat's look has no clip '{Stage.HatWinClip}'");
        h.Done();
    }

    static TextRenderer BuildPercent(Vector2 position, StageBuildContext ctx)
    {
        var obj = ctx.Node("CompleteCountText", position, ctx.Root);
        var text = obj.AddComponent<TextRenderer>();
        text.Text = "0%";
        text.Size = 0.7f;
        text.Color = Color.White;
        text.Outline = 0.07f;
        text.SortingLayer = SortingLayers.Foreground;
        return text;
    }
}

/// <summary>Template paths of the looks a stage file refers to; the content registers them.</summary>
public static class StageLooks
{
    public const string Hat = "Stage/Hat";
    /// <summary>Ball skins: "Ball/Skin/0" .. "Ball/Skin/5".</summary>
    public const string BallSkinPrefix = "Ball/Skin/";
    public const int BallSkinCount = 6;
    /// <summary>Big ball looks: 0 awake, 1.. resting.</summary>
    public const string BigBallSkinPrefix = "Ball/BigSkin/";
    public const int BigBallSkinCount = 3;
}

/// <summary>What piece builders share while a stage file is built.</summary>
public sealed class StageBuildContext
{
    readonly Dictionary<string, SceneObject> _named = new(StringComparer.Ordinal);
    readonly List<Action> _later = new();

    internal StageBuildContext(Stage stage, StageReader file)
    {
        Stage = stage;
        File = file;
        Pieces = stage.Transform;
    }

    public Stage Stage { get; }
    public StageReader File { get; }
    public Transform Root => Stage.Transform;
    /// <summary>Parent of the level pieces.</summary>
    public Transform Pieces { get; internal set; }
    public Vector2 Size { get; internal set; }
    /// <summary>The stage's destructible ground, once built (null for a stage without one).</summary>
    public DestructibleGround? Ground { get; internal set; }

    /// <summary>An empty node at a stage position.</summary>
    public SceneObject Node(string name, Vector2 position, Transform parent)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(position.X, position.Y, 0);
        return obj;
    }

    /// <summary>
    /// The node of a piece: reads its "position", "angle" (degrees), "active" and optional "id"
    /// (by which other pieces find it).
    /// </summary>
    public SceneObject Place(StageReader piece, string name, Transform? parent = null) =>
        Place(piece, new SceneObject(name, parent ?? Pieces));

    /// <summary>As <see cref="Place(StageReader, string, Transform?)"/>, for an object the builder made.</summary>
    public SceneObject Place(StageReader piece, SceneObject obj)
    {
        var position = piece.Vec2("position");
        obj.Transform.LocalPosition = new Vector3(position.X, position.Y, 0);
        float angle = piece.Float("angle", 0f, -360f, 360f);
        if (angle != 0) obj.Transform.LocalAngle = angle;
        if (!piece.Bool("active", true)) obj.SetActive(false);
        string id = piece.String("id", "");
        if (id.Length > 0 && !_named.TryAdd(id, obj)) throw piece.Fail("id", $"'{id}' is used by another piece");
        return obj;
    }

    /// <summary>Runs once every piece is built, for references between pieces.</summary>
    public void Later(Action resolve) => _later.Add(resolve);

    /// <summary>The piece with an id; call from <see cref="Later"/>. <paramref name="piece"/> and <paramref name="field"/> name the reference in errors.</summary>
    public SceneObject Find(StageReader piece, string field, string id) =>
        _named.TryGetValue(id, out var obj) ? obj : throw piece.Fail(field, $"no piece has the id '{id}'");

    /// <summary>A copy of a registered look template under a parent, at its origin.</summary>
    public SceneObject Look(StageReader piece, string field, string path, Transform parent)
    {
        var look = AssetDatabase.Instantiate(path, parent) ?? throw piece.Fail(field, $"the look '{path}' is missing");
        look.Transform.LocalPosition = Vector3.Zero;
        return look;
    }

    internal void Finish()
    {
        foreach (var resolve in _later) resolve();
    }
}
