/*
 * Runs the rules for balls, big balls and ball generators on a code-built stage without gravity.
 * Every test starts by building a StageFixture, which starts a headless game and logs sounds,
 * effects and vibrations as text in Seen. Time is advanced with Frames or Until, after which the
 * test reads component state or that log. Objects whose fields must be set before their components
 * wake are built switched off and activated last.
 */
using System.Numerics;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Physics;
using Digtown.Game.App;
using Digtown.Game.StagePlay;

namespace Digtown.Game.Tests.Stage;

public class BallTests
{
    static void Wall(float y, int layer = 0)
    {
        var wall = new SceneObject("Wall") { Layer = layer };
        wall.AddComponent<EdgeCollider2D>().Points = [new Vector2(-10, y), new Vector2(10, y)];
    }

    [Fact]
    public void A_resting_ball_freezes_when_still_and_only_a_moving_ball_wakes_it()
    {
        using var f = new StageFixture();
        var resting = f.AddBall("Resting", new Vector2(0, 5), Vector2.Zero, BallType.Static);
        // Centres are 2 apart and radii are 0.2, so at 4 units per second the 1.6 gap closes in
        // 0.4 s, about 24 of the 40 frames. Contact between two balls of the Static type must wake
        // neither.
        var drifter = f.AddBall("Drifter", new Vector2(-2, 5), new Vector2(4, 0), BallType.Static);
        Assert.Equal(Ball.StaticLayer, resting.SceneObject.Layer);
        f.Game.Frames(40);
        Assert.Equal(BallType.Static, resting.BallType);
        Assert.Equal(BallType.Static, drifter.BallType);
        Assert.Equal(RigidbodyType2D.Static, resting.Body!.BodyType);
        Assert.DoesNotContain(f.Seen, s => s is "sound 1023" or "effect 4");

        var woken = new List<BallType>();
        resting.OnBallTypeChanged += woken.Add;
        f.AddBall("Mover", new Vector2(0, 3), new Vector2(0, 6));
        f.Game.Until("woken", () => resting.BallType == BallType.Dynamic, 60);
        Assert.Equal([BallType.Dynamic], woken);
        Assert.Equal(RigidbodyType2D.Dynamic, resting.Body.BodyType);
        Assert.Equal(Ball.DynamicLayer, resting.SceneObject.Layer);
        Assert.Contains("effect 4", f.Seen);
        Assert.Contains("sound 1023", f.Seen);
    }

    [Fact]
    public void A_woken_ball_swaps_to_its_second_look()
    {
        using var f = new StageFixture();
        var ball = f.AddBall("Resting", new Vector2(0, 5), Vector2.Zero, BallType.Static, announce: false);
        var first = new SceneObject("First", ball.Transform);
        var second = new SceneObject("Second", ball.Transform);
        second.SetActive(false);
        ball.MainSkin = first;
        // The ball is switched off while BallChange is added so that NewObject is set before the
        // component wakes; the waking contact then hides MainSkin and shows NewObject.
        ball.SceneObject.SetActive(false);
        var change = ball.SceneObject.AddComponent<BallChange>();
        change.NewObject = second;
        ball.SceneObject.SetActive(true);
        f.AddBall("Mover", new Vector2(0, 3), new Vector2(0, 6));
        f.Game.Until("woken", () => ball.BallType == BallType.Dynamic, 60);
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
    }

    [Fact]
    public void Contact_sounds_play_once_per_tenth_of_a_second_and_only_for_contacts_above_the_centre()
    {
        using var f = new StageFixture();
        Wall(4);
        Wall(-4);
        // The balls are 1 apart, so they do not touch each other, and have 4 - 3.5 - 0.2 = 0.3 to
        // travel at 8 units per second. The ten strike within a few frames, well inside a tenth of
        // a second, and must share one sound and one vibration.
        for (int i = 0; i < 10; i++) f.AddBall("Up" + i, new Vector2(i - 5, 3.5f), new Vector2(0, 8));
        f.Game.Until("hit", () => f.Seen.Any(s => s.StartsWith("sound 100")), 30);
        f.Game.Frames(1);
        Assert.Single(f.Seen, s => s.StartsWith("sound 100"));
        Assert.Single(f.Seen, s => s == "vibrate");
        Assert.True(Ball.NextSoundTime > Time.GameTime);

        // Building a second fixture points the static StageOutput delegates at its own log. No
        // upper wall is made here, so the hit below the ball's centre is the contact being judged.
        using var g = new StageFixture();
        Wall(-4);
        g.AddBall("Down", new Vector2(0, -3.5f), new Vector2(0, -8));
        g.Game.Frames(30);
        Assert.DoesNotContain(g.Seen, s => s.StartsWith("sound 100"));
    }

    [Fact]
    public void A_big_ball_wakes_only_on_its_wake_layers_then_breaks_and_releases_its_generator()
    {
        using var f = new StageFixture();
        var gen = new SceneObject("Gen");
        // The generator sleeps until the big ball releases it, and id 999 has no ball behind it,
        // so its release adds nothing to the scene.
        gen.SetActive(false);
        var generator = gen.AddComponent<BallGenerator>();
        generator._ballID = 999;
        var obj = new SceneObject("Big") { Layer = Ball.StaticLayer };
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(0, 5, 0);
        obj.AddComponent<Rigidbody2D>();
        obj.AddComponent<CircleCollider2D>().Radius = 1;
        var big = obj.AddComponent<BigBall>();
        big.ativeMask = Physics2D.LayerMask(Ball.DynamicLayer);
        big.destoryMask = Physics2D.LayerMask(10);
        big.sound = 1016;
        big.ballGenerator = generator;
        obj.SetActive(true);

        // Layer 10 is in destoryMask but not in ativeMask. The rock covers its 1.2 gap at 6 units
        // per second in 0.2 s, and the still-static ball must neither wake nor break.
        var rock = new SceneObject("Rock") { Layer = 10 };
        rock.Transform.Position = new Vector3(0, 2.5f, 0);
        rock.AddComponent<Rigidbody2D>().Velocity = new Vector2(0, 6);
        rock.AddComponent<CircleCollider2D>().Radius = 0.3f;
        f.Game.Frames(40);
        Assert.True(big.IsStatic);
        Assert.False(gen.ActiveSelf);
        SceneObject.Destroy(rock);

        f.AddBall("Ball", new Vector2(0, 2.5f), new Vector2(0, 6));
        f.Game.Until("awake", () => !big.IsStatic, 60);
        Assert.Contains("sound 1023", f.Seen);
        Assert.False(big.IsBroken);

        // The fixture has no gravity, so an upward pull is set to carry the woken ball to the
        // ceiling. From centre 5 with radius 1 it has 2 units to rise, about 0.64 s from rest,
        // inside the 120-frame limit.
        Physics2D.SetGravity(SceneManager.ActiveScene, new Vector2(0, 9.81f));
        var ceiling = new SceneObject("Ceiling") { Layer = 10 };
        ceiling.AddComponent<EdgeCollider2D>().Points = [new Vector2(-10, 8), new Vector2(10, 8)];
        f.Game.Until("broken", () => big.IsBroken, 120);
        Assert.Contains("sound 1016", f.Seen);
        Assert.False(obj.ActiveSelf);
        Assert.True(gen.ActiveSelf);
        // Gen was left at the origin, so equal positions prove it was moved to where the ball
        // broke.
        Assert.Equal(obj.Transform.Position, gen.Transform.Position);
    }

    /// <summary>
    /// Without a collider the generated balls cannot push one another apart, so they stay where
    /// they were scattered for the distance check.
    /// </summary>
    static void RegisterPlainBall()
    {
        AssetDatabase.RegisterTemplate("Ball/Ball_Plain", () =>
        {
            var root = new SceneObject("Ball_Plain");
            root.AddComponent<Rigidbody2D>();
            root.AddComponent<Ball>();
            return root;
        });
    }

    [Fact]
    public void A_generator_waits_its_delay_then_makes_one_scattered_scaled_ball_a_frame()
    {
        using var f = new StageFixture();
        RegisterPlainBall();
        var made = new List<(int Frame, float Time, Ball Ball)>();
        // Frame and time are taken inside the message handler, since reading them after the 120
        // frames would give the end of the run for every ball.
        MsgCenter.Instance.Add(EventList.OnBallCreated, a => made.Add((Time.FrameCount, Time.GameTime, (Ball)a[0]!)));
        var obj = new SceneObject("Generator");
        obj.Transform.Position = new Vector3(1, 2, 0);
        var skin = new SceneObject("Skin", obj.Transform);
        var g = obj.AddComponent<BallGenerator>();
        g._ballID = 5;
        g._count = 5;
        g._delay = 1f;
        g._radius = 0.5f;
        g._skins = [skin];
        float started = Time.GameTime;
        f.Game.Frames(120);
        Assert.Equal(5, made.Count);
        Assert.InRange(made[0].Time - started, 0.98f, 1.04f);
        Assert.Equal([0, 1, 2, 3, 4], made.Select(m => m.Frame - made[0].Frame).ToArray());
        foreach (var (_, _, ball) in made)
        {
            Assert.Same(obj.Transform, ball.Transform.Parent);
            Assert.InRange(ball.Transform.LocalScale.X, 0.8f, 1.5f);
            Assert.NotNull(ball.MainSkin);
            Assert.True(ball.MainSkin!.ActiveSelf);
            Assert.Same(ball.Transform, ball.MainSkin.Transform.Parent);
        }
        // The source skin is off while each ball's MainSkin is on, so the balls carry copies
        // rather than the object under the generator.
        Assert.False(skin.ActiveSelf);
        Assert.All(made, m => Assert.True(Vector2.Distance(new Vector2(m.Ball.Transform.Position.X, m.Ball.Transform.Position.Y), new Vector2(1, 2)) <= 0.5f + 1e-4f));
        Assert.Contains(made, m => m.Ball.Transform.LocalScale.X != made[0].Ball.Transform.LocalScale.X);
    }

    [Fact]
    public void A_generator_skips_balls_it_cannot_make_without_waiting()
    {
        using var f = new StageFixture();
        var g = new SceneObject("Generator").AddComponent<BallGenerator>();
        g._ballID = 999;
        g._count = 50;
        g._delay = 0;
        f.Game.Frames(3);
        Assert.Equal(0, g.Created);
        Assert.Empty(f.Stage.Balls);
    }

    [Fact]
    public void A_copied_ball_joins_the_same_parent_and_is_announced()
    {
        using var f = new StageFixture();
        var parent = new SceneObject("Parent");
        var ball = f.AddBall("Ball", new Vector2(0, 2), Vector2.Zero);
        // AddBall leaves the ball without a parent; setting one afterwards shows that the copy
        // takes the parent its source has at the time of copying.
        ball.Transform.SetParent(parent.Transform);
        var copy = GameWorld.Instance.CopyBall(ball);
        Assert.NotNull(copy);
        Assert.NotSame(ball, copy);
        Assert.Same(parent.Transform, copy!.Transform.Parent);
        Assert.Contains(copy, f.Stage.Balls);
        Assert.Null(GameWorld.Instance.CreateBall(999));
    }
}
