/*
 * Turns the JSON pieces of a stage file into scene objects: RegisterAll ties each type name to a
 * builder that StageLoader can call. A builder places its object, adds colliders and behaviour
 * components, fills their fields from range-checked input and draws the look through PieceArt.
 * References to other pieces are resolved in steps queued with ctx.Later, so a piece may name one
 * that stands further down the file. Bad input ends in an exception from the reader's Fail, which
 * names the field. Straws and their nozzles also share a list per build context, kept by Nozzles.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Physics;
using Digtown.Engine.Terrain;

namespace Digtown.Game.StagePlay;

/// <summary>
/// The level pieces of stage files beside the balls: drills, bombs, obstacles, breakable parts,
/// portals, straws, dead areas, switches with their actions, gates, bumpers and rotation locks.
/// <code>
/// { "type": "Drill", "position": [0, 4], "speed": 1.2, "maxDistance": 9 }
/// { "type": "Bomb", "position": [1, 8], "radius": 1.6 }
/// { "type": "Obstacle", "id": "rock", "position": [0, 10], "size": [3, 0.8] }
/// { "type": "Breakable", "position": [0, 12], "size": [4, 0.5], "maxEnter": 3, "pieces": 8 }
/// { "type": "EnterPoint", "position": [-3, 5], "out": "exit" }
/// { "type": "OutPoint", "id": "exit", "position": [3, 12], "direction": [0, 1] }
/// { "type": "StrawEnterPoint", "id": "straw", "position": [0, 8] }
/// { "type": "StrawOutPoint", "straw": "straw", "position": [-2, 11], "angle": 20, "tube": [[0, 8], [-2, 11]] }
/// { "type": "DeadArea", "position": [2, 9], "size": [2, 1] }
/// { "type": "Trigger", "position": [0, 6], "actions": [ { "do": "play", "target": "gate", "clip": "Open" } ] }
/// { "type": "Gate", "id": "gate", "position": [0, 11], "size": [3, 0.4], "slide": [3.2, 0] }
/// { "type": "Bumper", "position": [2, 7], "radius": 0.5, "sound": 1002 }
/// { "type": "LockRotation", "target": "gate" }
/// </code>
/// Every piece also takes "id", "angle" and "active" where it is placed (see <see cref="StageBuildContext.Place"/>).
/// </summary>
public static class LevelPieces
{
    /// <summary>Solid obstacles that drills kill and bombs blow away; the finger cannot cut them.</summary>
    public const int ObstacleLayer = 16;

    /// <summary>
    /// The strings are the "type" values of stage files, so renaming one breaks the files that use
    /// it. Builders have to be registered before a stage that needs them is loaded.
    /// </summary>
    internal static void RegisterAll()
    {
        StageLoader.Register("Drill", BuildDrill);
        StageLoader.Register("Bomb", BuildBomb);
        StageLoader.Register("Obstacle", BuildObstacle);
        StageLoader.Register("Breakable", BuildBreakable);
        StageLoader.Register("EnterPoint", BuildEnterPoint);
        StageLoader.Register("OutPoint", BuildOutPoint);
        StageLoader.Register("StrawEnterPoint", BuildStrawEnter);
        StageLoader.Register("StrawOutPoint", BuildStrawOut);
        StageLoader.Register("DeadArea", BuildDeadArea);
        StageLoader.Register("Trigger", BuildTrigger);
        StageLoader.Register("Gate", BuildGate);
        StageLoader.Register("Bumper", BuildBumper);
        StageLoader.Register("LockRotation", BuildLockRotation);
    }

    /// <summary>
    /// The drill carries a gravity-free body with locked rotation and a trigger collider, so it
    /// senses contacts without pushing. Movement and digging are left to MTZuanTou, which gets its
    /// settings here.
    /// </summary>
    static void BuildDrill(StageReader p, StageBuildContext ctx)
    {
        var obj = ctx.Place(p, "Drill");
        var body = obj.AddComponent<Rigidbody2D>();
        body.UseGravity = false;
        body.FixedRotation = true;
        var sensor = obj.AddComponent<CircleCollider2D>();
        sensor.Radius = 0.6f;
        sensor.IsTrigger = true;
        var drill = obj.AddComponent<MTZuanTou>();
        drill.speed = p.Float("speed", 1.2f, 0.01f, 20f);
        drill.maxDistance = p.Float("maxDistance", drill.maxDistance, 0f, 200f);
        // Without "kills" the mask holds only ObstacleLayer, the layer BuildObstacle puts its
        // blocks on.
        drill.layerMask = Mask(p.Ints("kills", [ObstacleLayer], 0, 31));
        drill.Shape = StampShapes.Circle;
        var trigger = p.Vec2("triggerSize", new Vector2(1.6f, 1.4f));
        // Width and height are checked one by one, so [1.6, 0] is refused although its width is
        // fine. By default this area is offset by -1.1 on y and the kill area below by +0.9, on
        // opposite sides of the drill.
        drill.triggerAreaWidth = Positive(p, "triggerSize", trigger.X);
        drill.triggerAreaHeight = Positive(p, "triggerSize", trigger.Y);
        drill.triggerAreaPostionOffset = p.Vec2("triggerOffset", new Vector2(0, -1.1f));
        var dead = p.Vec2("killSize", new Vector2(2f, 1f));
        drill.deadAreaWidth = Positive(p, "killSize", dead.X);
        drill.deadAreaHeight = Positive(p, "killSize", dead.Y);
        drill.deadAreaPostionOffset = p.Vec2("killOffset", new Vector2(0, 0.9f));
        PieceArt.Drill(obj);
    }

    static void BuildBomb(StageReader p, StageBuildContext ctx)
    {
        var obj = ctx.Place(p, "Bomb");
        // MakeBomb sets what every bomb needs; the lines after it change only what a stage file
        // may tune, with the component's own force and effect as fallbacks.
        var boom = MakeBomb(obj, p.Float("radius", 1.6f, 0.2f, 10f), p.Ints("destroys", [ObstacleLayer], 0, 31));
        boom._force = p.Float("force", boom._force, 0f, 1000f);
        boom._effectID = p.Int("effect", boom._effectID, 0, int.MaxValue);
        boom.activateBoom = p.Bool("lit", false);
    }

    /// <summary>A bomb on an object: a solid round body that any ball lights. The bomb prop is built with it too.</summary>
    public static Boom MakeBomb(SceneObject obj, float radius, int[] destroys)
    {
        // The collider has a fixed size of 0.36 and is not a trigger. The radius argument goes to
        // Boom only, so a larger blast does not make a larger body.
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = 0.36f;
        PieceArt.Bomb(obj, out var fuse);
        // The fuse animation starts switched off and is handed to Boom below, so an unlit bomb
        // does not burn.
        fuse.Enabled = false;
        var boom = obj.AddComponent<Boom>();
        boom._radius = radius;
        boom._shape = StampShapes.Circle;
        boom._animation = fuse;
        boom.layerMask = Mask(destroys);
        return boom;
    }

    static void BuildObstacle(StageReader p, StageBuildContext ctx)
    {
        var obj = ctx.Place(p, "Obstacle");
        // This layer is the default target of both drills and bombs. On another layer the block
        // would be spared by them unless their "kills" or "destroys" list names it.
        obj.Layer = ObstacleLayer;
        var size = Size(p, "size", new Vector2(1.2f, 1.2f));
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Friction = 0.1f;
        var damage = obj.AddComponent<DamageObject>();
        damage.effectID = p.Int("effect", 3, 0, int.MaxValue);
        damage.soundID = p.Int("sound", BreakClip.BreakSound, 0, int.MaxValue);
        damage.destoryDealy = p.Float("destroyDelay", 0.15f, 0f, 30f);
        PieceArt.StoneBlock(obj, size);
    }

    /// <summary>
    /// Builds one solid pane plus hidden shards for BreakClip to use. The shards are made up front
    /// and laid out in a grid that covers the pane.
    /// </summary>
    static void BuildBreakable(StageReader p, StageBuildContext ctx)
    {
        var obj = ctx.Place(p, "Breakable");
        var size = Size(p, "size", new Vector2(3f, 0.5f));
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        PieceArt.Glass(obj, size, p.Int("seed", 7));
        var part = obj.AddComponent<BreakClip>();
        part._maxEnter = p.Int("maxEnter", 1, 1, 100);
        part._force = p.Float("force", 0.15f, 0f, 100f);
        int count = p.Int("pieces", 6, 0, 64);
        part._clips = new SceneObject[count];
        // Chooses columns so that cells come out roughly square. For 8 pieces on a 4 by 0.5 pane:
        // sqrt(8 * 4 / 0.5) = 8 columns, then 1 row, giving cells of 0.5 by 0.5. With 0 pieces,
        // Max keeps both counts at 1, so the cell division stays valid and the loop does not run.
        int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count * size.X / size.Y)));
        int rows = Math.Max(1, (int)MathF.Ceiling(count / (float)columns));
        var cell = new Vector2(size.X / columns, size.Y / rows);
        for (int i = 0; i < count; i++)
        {
            var shard = new SceneObject("Piece" + i, obj.Transform);
            // The remainder picks the column and the integer division the row; adding 0.5 centres
            // the shard in its cell. With the defaults (6 pieces, 3 by 0.5) shard 0 sits at x =
            // -1.25 and shard 5 at x = 1.25, both at y = 0.
            shard.Transform.LocalPosition = new Vector3(-size.X / 2 + cell.X * (i % columns + 0.5f), -size.Y / 2 + cell.Y * (i / columns + 0.5f), 0);
            var shardBody = shard.AddComponent<Rigidbody2D>();
            shardBody.UseGravity = false;
            shardBody.LinearDamping = 1.5f;
            var c = shard.AddComponent<CircleCollider2D>();
            // The radius is 0.3 of the shorter cell side, so neighbouring shards do not overlap
            // when they appear: cells of 0.5 give 0.15, or 0.3 across.
            c.Radius = MathF.Min(cell.X, cell.Y) * 0.3f;
            c.Density = 0.3f;
            var look = PieceArt.Shape(shard, "Look", Engine.Render.ShapeKind.Polygon, Vector2.One, PieceArt.GlassBlue.WithAlpha(0.9f), Engine.Render.SortingLayers.Effects);
            float s = MathF.Min(cell.X, cell.Y) * 0.55f;
            look.Points = [new(-s, -s * 0.7f), new(s, -s * 0.4f), new(s * 0.1f, s)];
            // Shards stay inactive, with no part in physics or drawing, until something activates
            // them through _clips.
            shard.SetActive(false);
            part._clips[i] = shard;
        }
    }

    static void BuildEnterPoint(StageReader p, StageBuildContext ctx)
    {
        var obj = ctx.Place(p, "EnterPoint");
        float radius = TriggerCircle(obj, p, 0.55f);
        var enter = obj.AddComponent<EnterPoint>();
        enter._delay = p.Float("delay", 0.1f, 0f, 30f);
        string exit = p.String("out");
        // The exit may come later in the file, so the link is made in a deferred step. A name that
        // leads to a piece without an OutPoint fails the load, so the portal is not left without
        // an exit.
        ctx.Later(() => enter._outPoint = ctx.Find(p, "out", exit).GetComponent<OutPoint>()
            ?? throw p.Fail("out", $"the piece '{exit}' is not an OutPoint"));
        PieceArt.PortalRing(obj, radius, exit: false);
    }

    static void BuildOutPoint(StageReader p, StageBuildContext ctx)
    {
        var obj = ctx.Place(p, "OutPoint");
        float radius = TriggerCircle(obj, p, 0.5f);
        var exit = obj.AddComponent<OutPoint>();
        exit._outDir = p.Vec2("direction", exit._outDir);
        // A zero vector gives no way to throw the ball out. Other vectors are stored at the length
        // given; they are not normalised here.
        if (exit._outDir == Vector2.Zero) throw p.Fail("direction", "must not be [0, 0]");
        exit._outForce = p.Float("force", 0.25f, 0f, 1000f);
        exit._outPositionOffset = p.Vec2("offset", Vector2.Zero);
        PieceArt.PortalRing(obj, radius, exit: true);
        // The arrow hangs on the child named "Look". This method makes no such child itself, so
        // keep the line after PortalRing.
        PieceArt.Arrow(obj.Transform.Find("Look")!.SceneObject, exit._outDir, radius * 1.6f, PieceArt.PortalLight);
    }

    static void BuildStrawEnter(StageReader p, StageBuildContext ctx)
    {
        var obj = ctx.Place(p, "StrawEnterPoint");
        float radius = TriggerCircle(obj, p, 0.45f);
        var straw = obj.AddComponent<StrawEnterPoint>();
        straw.delay = p.Float("delay", 0.25f, 0f, 30f);
        straw.defaultSoundID = p.Int("sound", straw.defaultSoundID);
        var look = new SceneObject("Look", obj.Transform);
        PieceArt.Shape(look, "Rim", Engine.Render.ShapeKind.Ring, new Vector2(radius * 2.2f), PieceArt.StrawRed, Engine.Render.SortingLayers.Props + 2).Width = 0.14f;
        PieceArt.Shape(look, "Mouth", Engine.Render.ShapeKind.Circle, new Vector2(radius * 1.9f), PieceArt.StrawWhite.WithAlpha(0.5f), Engine.Render.SortingLayers.Props + 1);
        string id = p.String("id", "");
        ctx.Later(() =>
        {
            // Copies the nozzle list, so nozzles must have been added by the time this runs. A
            // straw that no nozzle names is an error, since it would have no way out.
            straw.outPoints = Nozzles(ctx, id).ToArray();
            if (straw.outPoints.Length == 0) throw p.Fail("id", "no StrawOutPoint names this straw");
        });
    }

    static void BuildStrawOut(StageReader p, StageBuildContext ctx)
    {
        var obj = ctx.Place(p, "StrawOutPoint");
        var nozzle = obj.AddComponent<StrawOutPoint>();
        nozzle.outForce = p.Float("force", 0.25f, 0f, 1000f);
        string strawId = p.String("straw");
        if (p.Has("tube"))
        {
            // The tube hangs on its own node at the origin under ctx.Pieces, not on the nozzle, so
            // the nozzle's position and angle do not move or turn its points.
            var tube = ctx.Node("StrawTube", Vector2.Zero, ctx.Pieces);
            PieceArt.Tube(tube, p.Points("tube", 2), 0.3f);
        }
        var look = new SceneObject("Look", obj.Transform);
        PieceArt.Shape(look, "Nozzle", Engine.Render.ShapeKind.RoundedBox, new Vector2(0.5f, 0.34f), PieceArt.StrawRed, Engine.Render.SortingLayers.Props + 2).Radius = 0.1f;
        PieceArt.Shape(look, "Hole", Engine.Render.ShapeKind.RoundedBox, new Vector2(0.36f, 0.1f), PieceArt.StrawWhite, Engine.Render.SortingLayers.Props + 3, new Vector2(0, 0.14f)).Radius = 0.05f;
        // Added at once and not in a deferred step: the straw's own deferred step copies this list
        // and could otherwise run first and miss the nozzle.
        Nozzles(ctx, strawId).Add(nozzle);
        ctx.Later(() =>
        {
            // The counterpart of the check in BuildStrawEnter: a nozzle must name an existing
            // piece that really is a StrawEnterPoint.
            if (ctx.Find(p, "straw", strawId).GetComponent<StrawEnterPoint>() == null) throw p.Fail("straw", $"the piece '{strawId}' is not a StrawEnterPoint");
        });
    }

    /// <summary>
    /// The box is a trigger, so things pass into the area and are not stopped at its edge; the
    /// delay goes to the DeadArea component.
    /// </summary>
    static void BuildDeadArea(StageReader p, StageBuildContext ctx)
    {
        var obj = ctx.Place(p, "DeadArea");
        var size = Size(p, "size", new Vector2(2f, 1f));
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        obj.AddComponent<DeadArea>()._delayed = p.Float("delay", 0.3f, 0f, 30f);
        PieceArt.DeadArea(obj, size);
    }

    static void BuildTrigger(StageReader p, StageBuildContext ctx)
    {
        var obj = ctx.Place(p, "Trigger");
        var size = Size(p, "size", new Vector2(1f, 0.45f));
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        var trigger = obj.AddComponent<Trigger>();
        // Without "layers" only the balls' dynamic layer is in the mask.
        trigger.mask = Mask(p.Ints("layers", [Ball.DynamicLayer], 0, 31));
        trigger.sound = p.Int("sound", 1011);
        PieceArt.SwitchPad(obj, size, out var press);
        trigger.animation = press;
        // A trigger with no actions is refused. The actions are stored in file order.
        var actions = p.Objects("actions");
        if (actions.Count == 0) throw p.Fail("actions", "a trigger wants at least one action");
        foreach (var a in actions)
        {
            string what = a.String("do");
            var action = new TriggerAction
            {
                Kind = what switch
                {
                    "activate" => TriggerActionKind.Activate,
                    "deactivate" => TriggerActionKind.Deactivate,
                    "play" => TriggerActionKind.PlayAnimation,
                    _ => throw a.Fail("do", $"'{what}' is not activate, deactivate or play"),
                },
            };
            if (action.Kind == TriggerActionKind.PlayAnimation) action.Clip = a.String("clip");
            string target = a.String("target");
            // The action is listed now but has no Target until the deferred step below runs,
            // because the target piece may not be built yet.
            trigger.onTrigger.Add(action);
            ctx.Later(() =>
            {
                action.Target = ctx.Find(a, "target", target);
                // A missing SpecialFunction, animation or clip all end in the same error, so a
                // misspelt clip shows up at load and not when a ball hits the switch. Gates meet
                // this check with their clip "Open"; activate and deactivate need only a target.
                if (action.Kind == TriggerActionKind.PlayAnimation
                    && action.Target.GetComponent<SpecialFunction>()?.animation?.GetClip(action.Clip) == null)
                    throw a.Fail("clip", $"the piece '{target}' has no clip '{action.Clip}' to play");
            });
            a.Done();
        }
    }

    /// <summary>
    /// The moving part is a child named "Bar", so the gate object itself stays put as the fixed
    /// frame and as the target that triggers find by id.
    /// </summary>
    static void BuildGate(StageReader p, StageBuildContext ctx)
    {
        var obj = ctx.Place(p, "Gate");
        var size = Size(p, "size", new Vector2(3f, 0.4f));
        // The default slide is the width plus 0.2, so a bar 3 wide moves 3.2 and clears its
        // opening.
        var slide = p.Vec2("slide", new Vector2(size.X + 0.2f, 0));
        float time = p.Float("time", 0.6f, 0.05f, 10f);
        var bar = new SceneObject("Bar", obj.Transform);
        var box = bar.AddComponent<BoxCollider2D>();
        box.Size = size;
        PieceArt.StoneBlock(bar, size);
        var player = obj.AddComponent<Engine.Animation.AnimationPlayer>();
        // The gate stays closed until something plays its clip, such as a trigger with "do":
        // "play".
        player.PlayOnEnable = false;
        // The clip name is part of the file format, since triggers ask for "Open". The tracks find
        // the child by the name "Bar", so both strings must match the object made above. The bar
        // slides for the given time and is switched off at the end, which removes its collider
        // too.
        player.AddClip(new Engine.Animation.AnimationClip("Open")
            .Position("Bar", (0f, Vector3.Zero), (time, new Vector3(slide, 0)))
            .Active("Bar", (0f, true), (time, false)));
        obj.AddComponent<SpecialFunction>().animation = player;
    }

    static void BuildBumper(StageReader p, StageBuildContext ctx)
    {
        var obj = ctx.Place(p, "Bumper");
        float radius = p.Float("radius", 0.5f, 0.1f, 5f);
        var circle = obj.AddComponent<CircleCollider2D>();
        // The collider takes the radius, while the body and ring shapes below take the diameter,
        // so the drawn edge matches the solid one.
        circle.Radius = radius;
        circle.Restitution = 0.5f;
        var sound = obj.AddComponent<OnColliderEnter>();
        sound._playSound = p.Int("sound", 1002, 1, int.MaxValue);
        sound._soundInterval = p.Float("interval", sound._soundInterval, 0f, 60f);
        var look = new SceneObject("Look", obj.Transform);
        PieceArt.Shape(look, "Body", Engine.Render.ShapeKind.Circle, new Vector2(radius * 2), Engine.Render.Color.FromHex("#FF7AC6"), Engine.Render.SortingLayers.Props + 1);
        PieceArt.Shape(look, "Ring", Engine.Render.ShapeKind.Ring, new Vector2(radius * 2), Engine.Render.Color.White.WithAlpha(0.8f), Engine.Render.SortingLayers.Props + 2).Width = 0.07f;
        PieceArt.Shape(look, "Shine", Engine.Render.ShapeKind.Circle, new Vector2(radius * 0.5f, radius * 0.34f), Engine.Render.Color.White.WithAlpha(0.6f), Engine.Render.SortingLayers.Props + 2,
            new Vector2(-radius * 0.35f, radius * 0.4f));
    }

    /// <summary>
    /// Places no object of its own; it only adds a component to the target, in a deferred step
    /// because the target may stand later in the file.
    /// </summary>
    static void BuildLockRotation(StageReader p, StageBuildContext ctx)
    {
        string target = p.String("target");
        ctx.Later(() => ctx.Find(p, "target", target).AddComponent<LockRotation>());
    }

    // The nozzles of each straw id, gathered while the file is built (a straw may come before its nozzles).
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<StageBuildContext, Dictionary<string, List<StrawOutPoint>>> StrawNozzles = new();

    /// <summary>
    /// Returns the one list for this straw id in this build, creating it on first request, so straw
    /// and nozzles may ask in either order. Keying by context keeps equal ids in two stages apart,
    /// and the weak table lets the lists go once the context is collected.
    /// </summary>
    static List<StrawOutPoint> Nozzles(StageBuildContext ctx, string strawId)
    {
        var all = StrawNozzles.GetOrCreateValue(ctx);
        if (!all.TryGetValue(strawId, out var list)) all[strawId] = list = new();
        return list;
    }

    /// <summary>
    /// Returns the radius actually used, so callers can draw art of the same size as the collider.
    /// </summary>
    static float TriggerCircle(SceneObject obj, StageReader p, float fallback)
    {
        float radius = p.Float("radius", fallback, 0.1f, 5f);
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        circle.IsTrigger = true;
        return radius;
    }

    static Vector2 Size(StageReader p, string field, Vector2 fallback)
    {
        var size = p.Vec2(field, fallback);
        // Written as a negated "above 0" test so that NaN is refused as well. Exactly 60 is still
        // allowed.
        if (!(size.X > 0 && size.Y > 0) || size.X > 60 || size.Y > 60) throw p.Fail(field, "wants a width and height above 0 and at most 60");
        return size;
    }

    static float Positive(StageReader p, string field, float value) =>
        value > 0 ? value : throw p.Fail(field, "wants sizes above 0");

    /// <summary>
    /// Joins the layers into one bit mask. An empty list gives 0, a mask with no layer in it, and
    /// repeated layers change nothing.
    /// </summary>
    static int Mask(int[] layers)
    {
        int mask = 0;
        foreach (int l in layers) mask |= Physics2D.LayerMask(l);
        return mask;
    }
}
