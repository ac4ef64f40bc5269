/*
 * Places one kind of level piece at a time on the fixture's stage and throws balls at it to check
 * when it reacts, how often and after what delay. The helpers Piece, Clip and Ground build the
 * parts; tests then set the piece's fields, add balls and step the game until its state changes.
 * Timing is judged from game time, and repeat reactions from the fixture's log of sounds and
 * effects. Distances and speeds are chosen so that contacts happen well inside the frame limits.
 */
using System.Numerics;
using Digtown.Engine.Animation;
using Digtown.Engine.Core;
using Digtown.Engine.Physics;
using Digtown.Engine.Terrain;
using Digtown.Game.StagePlay;

namespace Digtown.Game.Tests.Stage;

/// <summary>The level pieces' rules, on the code-built stage of <see cref="StageFixture"/> (no gravity).</summary>
public class LevelPieceTests
{
    /// <summary>
    /// The collider is added before T, so a piece that looks for it on waking finds it. T may also
    /// be Rigidbody2D, which gives the trigger test a plain body on a layer of its choice.
    /// </summary>
    static T Piece<T>(string name, Vector2 at, float radius, bool trigger = true, int layer = 0) where T : Component, new()
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = new Vector3(at, 0);
        var c = obj.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// PlayOnEnable is off, so the clip waits for the piece to start it; length then sets the delay
    /// in seconds that the tests measure.
    /// </summary>
    static AnimationPlayer Clip(SceneObject obj, float length)
    {
        var player = obj.AddComponent<AnimationPlayer>();
        player.PlayOnEnable = false;
        player.DefaultClip = new AnimationClip("Clip", length);
        player.AddClip(player.DefaultClip);
        return player;
    }

    /// <summary>
    /// min is the lower-left corner: (-4, 1.2) with size (8, 10) covers x -4 to 4 and y 1.2 to
    /// 11.2.
    /// </summary>
    static DestructibleGround Ground(Vector2 min, Vector2 size)
    {
        var obj = new SceneObject("Ground") { Layer = StageLoader.GroundLayer };
        obj.Transform.Position = new Vector3(min, 0);
        var g = obj.AddComponent<DestructibleGround>();
        g.Create(size, 20);
        g.Fill();
        return g;
    }

    [Fact]
    public void A_portal_exit_releases_only_while_its_area_is_clear_then_one_ball_about_every_twentieth_second()
    {
        using var f = new StageFixture();
        var exit = Piece<OutPoint>("Out", new Vector2(5, 0), 0.5f);
        exit._outForce = 0;
        var enter = Piece<EnterPoint>("In", new Vector2(-5, 0), 0.5f);
        enter._outPoint = exit;
        enter._delay = 0.1f;
        // The blocker stands in the exit, and with _outForce at zero a released ball stays there
        // too, so either keeps the next one waiting.
        var blocker = f.AddBall("Blocker", new Vector2(5, 0), Vector2.Zero, announce: false);
        var balls = Enumerable.Range(0, 3).Select(i => f.AddBall("B" + i, new Vector2(-5, 3 + i * 0.5f), new Vector2(0, -30))).ToList();
        f.Game.Until("all swallowed", () => exit.Waiting == 3, 120);
        Assert.Equal(1, f.Count("sound 1015"));
        Assert.All(balls, b => Assert.False(b.SceneObject.ActiveSelf));
        f.Game.Frames(30);
        Assert.Equal(3, exit.Waiting);
        Assert.False(f.Stage.TipOffered);

        SceneObject.Destroy(blocker.SceneObject);
        f.Game.Until("first out", () => exit.Waiting == 2, 10);
        Assert.True(balls[0].SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(5, 0), balls[0].Body!.Position);
        // The first ball came out without a push; moving it to y 4 clears the exit for the second.
        balls[0].Body!.Position = new Vector2(5, 4);
        f.Game.Until("second out", () => exit.Waiting == 1, 10);
        Assert.True(balls[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void Ten_balls_through_a_straw_come_out_as_twenty_one_a_nozzle_every_half_second_and_a_copy_doubles_again_its_original_not()
    {
        using var f = new StageFixture();
        var a = new SceneObject("NozzleA").AddComponent<StrawOutPoint>();
        a.Transform.Position = new Vector3(20, 0, 0);
        var b = new SceneObject("NozzleB").AddComponent<StrawOutPoint>();
        b.Transform.Position = new Vector3(-20, 0, 0);
        a.outForce = b.outForce = 0;
        var straw = Piece<StrawEnterPoint>("Straw", Vector2.Zero, 0.6f);
        straw.outPoints = [a, b];
        straw.delay = 0.2f;
        var before = f.Stage.Balls.Count;
        for (int i = 0; i < 10; i++) f.AddBall("B" + i, new Vector2(-0.3f + (i % 2) * 0.6f, 3 + i * 0.6f), new Vector2(0, -40));
        f.Game.Until("all doubled", () => a.Waiting + b.Waiting == 20, 240);
        Assert.Equal(before + 20, f.Stage.Balls.Count);
        Assert.Equal(10, f.Count("sound 1015"));

        int released = 0, lastA = a.Waiting, lastB = b.Waiting;
        // -1 marks a nozzle that has released nothing yet, so its first release has no gap to
        // check. The nozzles keep separate clocks, and 0.49 leaves room for rounding in the half
        // second.
        float lastAt = -1, lastBt = -1;
        // Twenty balls over two nozzles at one each half second take about 5 s when split evenly;
        // the loop gives up after 8 s, and the total of 20 below catches that.
        for (int frame = 0; frame < 60 * 8 && a.Waiting + b.Waiting > 0; frame++)
        {
            f.Game.Frames();
            if (a.Waiting < lastA) { Assert.True(lastAt < 0 || Time.GameTime - lastAt >= 0.49f); lastAt = Time.GameTime; released += lastA - a.Waiting; Assert.Equal(1, lastA - a.Waiting); }
            if (b.Waiting < lastB) { Assert.True(lastBt < 0 || Time.GameTime - lastBt >= 0.49f); lastBt = Time.GameTime; released += lastB - b.Waiting; Assert.Equal(1, lastB - b.Waiting); }
            lastA = a.Waiting;
            lastB = b.Waiting;
        }
        Assert.Equal(20, released);

        var original = f.Stage.Balls[before];
        // A copy keeps its source's name, so the other ball with that name is the copy. before is
        // the index of the first ball this test added.
        var copy = f.Stage.Balls.Skip(before).First(x => x != original && !ReferenceEquals(x, original) && x.Name == original.Name);
        int taken = straw.TakenCount;
        // Both balls are thrown at the straw again, yet TakenCount may rise by just one; the 30
        // extra frames would expose a second take.
        foreach (var ball in new[] { original, copy })
        {
            ball.Body!.Position = new Vector2(0, 3);
            ball.Body.Velocity = new Vector2(0, -40);
        }
        f.Game.Until("copy taken", () => straw.TakenCount == taken + 1, 60);
        f.Game.Frames(30);
        Assert.Equal(taken + 1, straw.TakenCount);
    }

    [Fact]
    public void A_ball_in_a_dead_area_pops_at_once_and_is_gone_after_the_delay()
    {
        using var f = new StageFixture();
        var dead = Piece<DeadArea>("Dead", Vector2.Zero, 0.6f);
        dead._delayed = 0.5f;
        var ball = f.AddBall("Doomed", new Vector2(0, 2), new Vector2(0, -20));
        f.Game.Until("popped", () => f.Seen.Contains("effect 4"), 30);
        // The pop and the removal are two events: the effect's time comes from Timeline because
        // Seen holds no times, and the ball is still alive at that point.
        float popped = f.Timeline.First(t => t.What == "effect 4").Time;
        Assert.True(EngineObject.Alive(ball));
        f.Game.Until("gone", () => !EngineObject.Alive(ball), 60);
        Assert.InRange(Time.GameTime - popped, 0.45f, 0.55f);
        f.Game.Frames();
        Assert.DoesNotContain(ball, f.Stage.Balls);
    }

    [Fact]
    public void A_trigger_fires_once_per_enabling_for_its_layers_only_and_acts_after_its_clip()
    {
        using var f = new StageFixture();
        var target = new SceneObject("Target");
        target.SetActive(false);
        var gateObj = new SceneObject("Gate");
        var special = gateObj.AddComponent<SpecialFunction>();
        special.animation = gateObj.AddComponent<AnimationPlayer>();
        special.animation.PlayOnEnable = false;
        special.animation.AddClip(new AnimationClip("Open", 0.2f));
        var trigger = Piece<Trigger>("Switch", Vector2.Zero, 0.5f);
        trigger.mask = 1 << Ball.DynamicLayer;
        trigger.sound = 1011;
        trigger.animation = Clip(trigger.SceneObject, 0.5f);
        // The actions run when the 0.5 s clip ends, not on contact: Target is still off at firing
        // and on about half a second later, when Open is also playing.
        trigger.onTrigger.Add(new TriggerAction { Kind = TriggerActionKind.Activate, Target = target });
        trigger.onTrigger.Add(new TriggerAction { Kind = TriggerActionKind.PlayAnimation, Target = gateObj, Clip = "Open" });

        var outsider = Piece<Rigidbody2D>("Outsider", new Vector2(0, 2), 0.2f, trigger: false, layer: 3);
        outsider.Velocity = new Vector2(0, -20);
        f.Game.Frames(20);
        Assert.False(trigger.Fired);

        f.AddBall("Presser", new Vector2(0, 2), new Vector2(0, -20));
        f.Game.Until("fired", () => trigger.Fired, 30);
        float fired = Time.GameTime;
        Assert.False(target.ActiveSelf);
        f.Game.Until("acted", () => target.ActiveSelf, 60);
        Assert.InRange(Time.GameTime - fired, 0.45f, 0.55f);
        Assert.True(special.animation.IsPlayingClip("Open"));
        f.AddBall("Second", new Vector2(0, 2), new Vector2(0, -20));
        f.Game.Frames(40);
        Assert.Equal(1, f.Count("sound 1011"));

        // Switching the object off and on clears Fired and arms the trigger again; without this
        // the third ball would be ignored like the second.
        trigger.SceneObject.SetActive(false);
        trigger.SceneObject.SetActive(true);
        Assert.False(trigger.Fired);
        f.AddBall("Third", new Vector2(0, 2), new Vector2(0, -20));
        f.Game.Until("fired again", () => trigger.Fired, 30);
        Assert.Equal(2, f.Count("sound 1011"));
    }

    [Fact]
    public void A_drill_waits_for_a_moving_ball_then_bores_up_cutting_and_killing_obstacles_once_and_stops_for_good()
    {
        using var f = new StageFixture();
        var ground = Ground(new Vector2(-4, 1.2f), new Vector2(8, 10));
        var drillObj = new SceneObject("Drill");
        var drill = drillObj.AddComponent<MTZuanTou>();
        drill.speed = 3;
        drill.maxDistance = 4;
        drill.Shape = StampShapes.Circle;
        drill.triggerAreaWidth = drill.triggerAreaHeight = 1.6f;
        drill.deadAreaWidth = 2;
        drill.deadAreaHeight = 1;
        drill.deadAreaPostionOffset = new Vector2(0, 0.9f);
        drill.layerMask = 1 << 16;
        var rock = new SceneObject("Rock") { Layer = 16 };
        rock.Transform.Position = new Vector3(0, 2.5f, 0);
        rock.AddComponent<BoxCollider2D>().Size = new Vector2(2, 0.5f);
        var damage = rock.AddComponent<DamageObject>();
        damage.effectID = 3;
        damage.destoryDealy = 0.2f;
        f.Game.Frames(30);
        Assert.Equal(Vector3.Zero, drill.Transform.Position);
        Assert.True(ground.IsSolidAt(new Vector2(0, 1.5f)));

        var rider = f.AddBall("Rider", Vector2.Zero, Vector2.Zero);
        rider.Body!.UseGravity = false;
        f.Game.Frames(20);
        // Twenty frames are a third of a second, so a speed of 3 gives 1 unit of climb.
        Assert.InRange(drill.Transform.Position.Y, 0.9f, 1.1f);
        Assert.False(ground.IsSolidAt(new Vector2(0, 1.5f)));
        // With the rider gone the drill halts where it is; it needs a ball in its trigger area to
        // go on climbing.
        rider.SceneObject.SetActive(false);
        float y = drill.Transform.Position.Y;
        f.Game.Frames(10);
        Assert.Equal(y, drill.Transform.Position.Y);

        rider.SceneObject.SetActive(true);
        for (int i = 0; i < 120; i++)
        {
            // The rider is put back on the drill before each frame so that it stays in the trigger
            // area. 120 frames at speed 3 allow 6 units, more than the 4 of maxDistance.
            rider.Body.Position = new Vector2(0, drill.Transform.Position.Y);
            f.Game.Frames();
        }
        Assert.True(drill.Stopped);
        // The stop comes on the step that reaches or passes 4, and a step is 3 / 60 = 0.05, hence
        // the upper bound of 4.06.
        Assert.InRange(drill.Transform.Position.Y, 4f, 4.06f);
        Assert.Equal(1, f.Count("effect 3"));
        Assert.False(EngineObject.Alive(damage));
    }

    [Fact]
    public void A_bomb_lit_by_a_resting_ball_blows_after_its_fuse_once_cutting_the_ground_and_clearing_its_targets()
    {
        using var f = new StageFixture();
        var ground = Ground(new Vector2(-4, -4), new Vector2(8, 3));
        var bombObj = new SceneObject("Bomb");
        bombObj.AddComponent<CircleCollider2D>().Radius = 0.3f;
        var fuse = Clip(bombObj, 0.8f);
        // The fuse starts disabled and the bomb enables it when lit; its 0.8 s clip is the time to
        // the blast.
        fuse.Enabled = false;
        var bomb = bombObj.AddComponent<Boom>();
        bomb._radius = 1.5f;
        bomb._shape = StampShapes.Circle;
        bomb._animation = fuse;
        bomb.layerMask = 1 << 16;
        var rock = new SceneObject("Rock") { Layer = 16 };
        // With radius 1.5 the rock at 1.2 is reached, while the far rock's near edge is at 3.5 -
        // 0.25 = 3.25 and stays out.
        rock.Transform.Position = new Vector3(1.2f, 0, 0);
        rock.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        var far = new SceneObject("FarRock") { Layer = 16 };
        far.Transform.Position = new Vector3(3.5f, 0, 0);
        far.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);

        f.AddBall("Sleeper", new Vector2(0, 1.5f), new Vector2(0, -8), StagePlay.BallType.Static);
        f.Game.Until("lit", () => bomb.IsLit, 30);
        float lit = Time.GameTime;
        Assert.True(fuse.Enabled);
        // A second ball must not restart the fuse: the blast is still timed from the first
        // lighting, with one sound and one effect.
        f.AddBall("Late", new Vector2(0, -1.5f), new Vector2(0, 8));
        f.Game.Until("blown", () => !EngineObject.Alive(bomb), 90);
        Assert.InRange(Time.GameTime - lit, 0.75f, 0.85f);
        Assert.Equal(1, f.Count("sound 1009"));
        Assert.Equal(1, f.Count("effect 3"));
        Assert.False(EngineObject.Alive(rock));
        Assert.True(EngineObject.Alive(far));
        // The blast reaches down to y -1.5 in ground that spans -4 to -1, so -1.2 is cut and -3.5
        // is kept.
        Assert.False(ground.IsSolidAt(new Vector2(0, -1.2f)));
        Assert.True(ground.IsSolidAt(new Vector2(0, -3.5f)));
    }

    [Fact]
    public void A_breakable_part_needs_as_many_crushers_at_once_as_its_max_enter()
    {
        using var f = new StageFixture();
        var obj = new SceneObject("Glass");
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(4, 0.4f);
        var look = obj.AddComponent<Engine.Render.ShapeRenderer>();
        var piece = new SceneObject("Piece", obj.Transform);
        piece.Transform.LocalPosition = new Vector3(1, 0.5f, 0);
        piece.AddComponent<Rigidbody2D>().UseGravity = false;
        piece.AddComponent<CircleCollider2D>().Radius = 0.1f;
        piece.SetActive(false);
        var part = obj.AddComponent<BreakClip>();
        part._maxEnter = 2;
        part._force = 0.1f;
        part._clips = [piece];

        var first = f.AddBall("First", new Vector2(-1, -1), new Vector2(0, 10));
        first.Body!.UseGravity = false;
        f.Game.Until("touching", () => part.CurEnter == 1, 30);
        // The first ball touches and leaves before the second arrives. CurEnter falls back to 0,
        // so two touches at different times do not add up to _maxEnter.
        first.Body.Velocity = new Vector2(0, -10);
        f.Game.Until("left", () => part.CurEnter == 0, 30);
        var second = f.AddBall("Second", new Vector2(1, -1), new Vector2(0, 10));
        f.Game.Until("one touching", () => part.CurEnter == 1, 30);
        Assert.False(part.IsBroken);
        // Sending the first ball back while the second still touches brings two at once, which
        // breaks the part, hides its look and activates the piece.
        first.Body.Velocity = new Vector2(0, 10);
        f.Game.Until("broken", () => part.IsBroken, 30);
        Assert.False(look.Enabled);
        Assert.True(piece.ActiveSelf);
        Assert.Equal(1, f.Count("sound 1016"));
    }
}
