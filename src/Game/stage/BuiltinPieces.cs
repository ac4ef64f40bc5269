/*
 * Turns the JSON objects of three stage piece types into scene objects. RegisterAll hands
 * StageLoader one builder per type name; a builder reads its fields through the StageReader and
 * makes nodes and looks through the StageBuildContext. ReadGenerator serves both the stand-alone
 * generator and the one nested in a big ball, and BallId vets the ball ids for both ball kinds
 * that name one. Values that these methods themselves reject end in an exception made by p.Fail,
 * which is given the field's name.
 */
using System.Numerics;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Physics;
using Digtown.Game.Data;
using Digtown.Game.Framework;

namespace Digtown.Game.StagePlay;

/// <summary>
/// The ball pieces of stage files:
/// <code>
/// { "type": "BallGenerator", "position": [0, 1], "ballId": 5, "count": 60, "radius": 0.8,
///   "size": [0.8, 1.5], "skins": [0, 1, 2], "delay": 1 }
/// { "type": "RestingBall", "position": [2, 9], "ballId": 5, "scale": 1, "skin": 3, "wakeSkin": 4 }
/// { "type": "BigBall", "position": [0, 6], "radius": 0.9, "wakeOn": [14], "breakOn": [10, 0],
///   "generator": { "ballId": 5, "count": 20, "skins": [1, 2] } }
/// </code>
/// Every piece also takes "id", "angle" and "active" (see <see cref="StageBuildContext.Place"/>).
/// </summary>
public static class BuiltinPieces
{
    /// <summary>The ball without a look of its own, dressed by its generator.</summary>
    public const int PlainBallId = 5;

    internal static void RegisterAll()
    {
        StageLoader.Register("BallGenerator", BuildGenerator);
        StageLoader.Register("RestingBall", BuildRestingBall);
        StageLoader.Register("BigBall", BuildBigBall);
    }

    static void BuildGenerator(StageReader p, StageBuildContext ctx)
    {
        var obj = ctx.Place(p, "BallGenerator");
        ReadGenerator(p, ctx, obj, 1f);
    }

    /// <summary>
    /// Adds the generator component to a node that the caller has already made. The caller picks
    /// the delay used when the field is absent: 1 for a piece of its own, 0 for the one inside a
    /// big ball. Radius and size fall back to the component's own initial values.
    /// </summary>
    static BallGenerator ReadGenerator(StageReader p, StageBuildContext ctx, SceneObject obj, float defaultDelay)
    {
        var g = obj.AddComponent<BallGenerator>();
        g._ballID = BallId(p, "ballId", PlainBallId);
        g._count = p.Int("count", null, 0, 2000);
        g._radius = p.Float("radius", g._radius, 0f, 20f);
        g._randomSize = p.Vec2("size", g._randomSize);
        // The test is negated as a whole so that a NaN fails too, since every comparison with NaN
        // is false. [0.8, 1.5] passes; [1.5, 0.8] and [0, 1] throw.
        if (!(g._randomSize.X > 0 && g._randomSize.Y >= g._randomSize.X)) throw p.Fail("size", "wants [min, max] with 0 < min <= max");
        g._delay = p.Float("delay", defaultDelay, 0f, 600f);
        var skins = p.Ints("skins", [], 0, StageLooks.BallSkinCount - 1);
        g._skins = new SceneObject[skins.Length];
        for (int i = 0; i < skins.Length; i++)
        {
            var look = ctx.Look(p, $"skins[{i}]", StageLooks.BallSkinPrefix + skins[i], obj.Transform);
            // The looks hang under the generator's node as models held in _skins; left active they
            // would show at the generator itself.
            look.SetActive(false);
            g._skins[i] = look;
        }
        return g;
    }

    static void BuildRestingBall(StageReader p, StageBuildContext ctx)
    {
        int id = BallId(p, "ballId", PlainBallId);
        // BallId has already thrown for an id without a table row or path, which is what lets both
        // null-forgiving marks here hold.
        var path = ConfigMgr.Instance.GetConfig<BallConfig>(id)!.path!;
        var obj = AssetDatabase.Instantiate(path, ctx.Pieces) ?? throw p.Fail("ballId", $"ball {id} has no template at '{path}'");
        var ball = obj.GetComponent<Ball>() ?? throw p.Fail("ballId", $"the template '{path}' carries no ball");
        obj.Name = "RestingBall";
        ctx.Place(p, obj);
        float scale = p.Float("scale", 1f, 0.2f, 4f);
        obj.Transform.LocalScale = new Vector3(scale, scale, scale);
        ball._ballType = BallType.Static;
        int skin = p.Int("skin", 0, 0, StageLooks.BallSkinCount - 1);
        // The "skin" field only dresses a ball whose template brings no main skin. It is read
        // before this test, so a template with its own look still has the field read, but the
        // number then changes nothing.
        if (ball.MainSkin == null)
        {
            var look = ctx.Look(p, "skin", StageLooks.BallSkinPrefix + skin, obj.Transform);
            look.SetActive(true);
            ball.MainSkin = look;
        }
        // Only a piece with "wakeSkin" gets a BallChange. The second look is built now but hidden,
        // and handed over as NewObject.
        if (p.Has("wakeSkin"))
        {
            int wake = p.Int("wakeSkin", null, 0, StageLooks.BallSkinCount - 1);
            var change = obj.AddComponent<BallChange>();
            change._ball = ball;
            var look = ctx.Look(p, "wakeSkin", StageLooks.BallSkinPrefix + wake, obj.Transform);
            look.SetActive(false);
            change.NewObject = look;
        }
    }

    static void BuildBigBall(StageReader p, StageBuildContext ctx)
    {
        var obj = ctx.Place(p, "BigBall");
        float radius = p.Float("radius", 0.9f, 0.3f, 5f);
        obj.Transform.LocalScale = new Vector3(radius, radius, 1);
        obj.Layer = Ball.StaticLayer;
        var body = obj.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Static;
        var circle = obj.AddComponent<CircleCollider2D>();
        // The circle is one local unit wide in radius because the object's scale carries the size:
        // a "radius" of 0.9 scales it to 0.9.
        circle.Radius = 1f;
        circle.Density = 0.4f;
        circle.Friction = 0.1f;
        var big = obj.AddComponent<BigBall>();
        // Layer lists become bit masks. Without the fields, the dynamic ball layer wakes the ball,
        // and the ground layer or layer 0 breaks it.
        big.ativeMask = Mask(p.Ints("wakeOn", [Ball.DynamicLayer], 0, 31));
        big.destoryMask = Mask(p.Ints("breakOn", [StageLoader.GroundLayer, 0], 0, 31));
        big.triggerSound = p.Int("triggerSound", big.triggerSound);
        big.sound = p.Int("sound", 1016);
        big.effect = p.Int("effect", 4);
        big.root = obj.Transform;
        // One inactive parent hides all the skins at once, so the looks below need no switching
        // off one by one.
        var holder = new SceneObject("Skins", obj.Transform);
        holder.SetActive(false);
        big.skins = new SceneObject[StageLooks.BigBallSkinCount];
        for (int i = 0; i < big.skins.Length; i++) big.skins[i] = ctx.Look(p, "", StageLooks.BigBallSkinPrefix + i, holder.Transform);

        var gen = p.Object("generator");
        // The generator node sits under ctx.Pieces at the ball's position, not under the ball, so
        // it does not inherit the ball's radius as a scale. It stays inactive here and is reached
        // through big.ballGenerator.
        var genObj = ctx.Node("BigBallGenerator", new Vector2(obj.Transform.LocalPosition.X, obj.Transform.LocalPosition.Y), ctx.Pieces);
        genObj.SetActive(false);
        big.ballGenerator = ReadGenerator(gen, ctx, genObj, 0f);
        // The nested reader is opened in this method, so it is also finished here; none of the
        // builders does this for the outer reader p.
        gen.Done();
    }

    /// <summary>
    /// Returns an id only if the ball table has a row for it and that row has a path; one null test
    /// covers both failures.
    /// </summary>
    static int BallId(StageReader p, string field, int fallback)
    {
        int id = p.Int(field, fallback);
        if (ConfigMgr.Instance.GetConfig<BallConfig>(id)?.path == null) throw p.Fail(field, $"{id} is not a ball of the ball table");
        return id;
    }

    /// <summary>
    /// Layers are joined with OR, so order and duplicates do not matter, and an empty list gives 0.
    /// </summary>
    static int Mask(int[] layers)
    {
        int mask = 0;
        foreach (int l in layers) mask |= Physics2D.LayerMask(l);
        return mask;
    }
}
