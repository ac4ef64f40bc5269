/*
 * Checks GameCamera, which follows a target's height, and CutWall, which turns pointer strokes
 * into cuts in destructible ground. Each test class has a Start helper that begins a headless
 * game, builds a camera with the component under test and hands the game back for the test to
 * dispose. Tests then move the target or send pointer input, step frames, and read the camera, the
 * ground or the logged cut messages. SmoothDamp and StrokeAngle are static and are tested without
 * a game.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.Terrain;
using Digtown.Game.App;
using Digtown.Game.StagePlay;
using Digtown.TestKit;
using EngineInput = Digtown.Engine.Input.Input;

namespace Digtown.Game.Tests.Stage;

public class GameCameraTests
{
    static (TestGame game, GameCamera camera, Transform target) Start()
    {
        var game = TestGame.Start();
        var cam = Cameras.World2D("GameCamera", 9.6f, Vector2.Zero);
        cam.Transform.Position = new Vector3(0, 0, -10);
        var follow = cam.SceneObject.AddComponent<GameCamera>();
        var target = new SceneObject("LookAt").Transform;
        target.Position = new Vector3(3, 1, 0);
        follow.SetStageLookAt(target, false);
        return (game, follow, target);
    }

    [Fact]
    public void Setting_the_target_jumps_to_it_keeping_depth_and_later_sideways_moves_are_ignored()
    {
        var (game, camera, target) = Start();
        using var _ = game;
        Assert.Equal(new Vector3(3, 1, -10), camera.Transform.Position);
        target.Position = new Vector3(-4, 1, 0);
        game.Frames(30);
        Assert.Equal(3, camera.Transform.Position.X);
    }

    [Fact]
    public void Ten_units_take_longer_than_the_speed_limit_allows_and_settle_without_overshoot()
    {
        var (game, camera, target) = Start();
        using var _ = game;
        target.Position = new Vector3(3, 11, 0);
        // arrived is -1 until the height first comes within 0.0001 of 11; highest is sampled after
        // each frame because an overshoot could be gone by the end of the 300 frames.
        float start = Time.GameTime, arrived = -1, highest = 0;
        for (int i = 0; i < 300; i++)
        {
            game.Frames();
            highest = MathF.Max(highest, camera.Height);
            if (arrived < 0 && camera.Height >= 11f - 1e-4f) arrived = Time.GameTime - start;
        }
        // 10 units at 3 per second is 3.33 s at best; the spring's lag at 60 frames a second adds about one more.
        Assert.True(arrived is > 3.34f and < 4.5f, $"arrived after {arrived}s");
        Assert.True(highest <= 11f);
        Assert.Equal(11f, camera.Height);
    }

    [Theory]
    [InlineData(0f, 10f, 0f, 0.03f, 3f, 1 / 60f)]
    [InlineData(5f, 5.01f, 0f, 0.03f, 3f, 1 / 60f)]
    [InlineData(5f, 4f, 0f, 0.5f, 100f, 1 / 30f)]
    public void Smooth_damp_moves_towards_the_target_within_the_speed_limit_and_never_past_it(float c, float t, float v, float smooth, float max, float dt)
    {
        // v is passed by reference, so velocity carries from step to step. The first case has time
        // enough: 400 steps of 1/60 s allow 20 units at speed 3, and it needs 10.
        float y = c;
        for (int i = 0; i < 400; i++)
        {
            float before = y;
            y = GameCamera.SmoothDamp(y, t, ref v, smooth, max, dt);
            // A step may reach 2.1 times max * dt: with 3 and 1/60 that is 0.105, plus a little
            // for rounding.
            Assert.True(MathF.Abs(y - before) <= max * dt * 2.1f + 1e-5f);
            Assert.True(t >= c ? y <= t : y >= t);
        }
        Assert.Equal(t, y, 3);
    }

    [Fact]
    public void After_clearing_the_target_the_camera_stays_put()
    {
        var (game, camera, target) = Start();
        using var _ = game;
        camera.ClearStageLookAt();
        target.Position = new Vector3(3, 20, 0);
        game.Frames(60);
        Assert.Equal(1f, camera.Height);
    }
}

public class CutWallTests
{
    /// <summary>
    /// A stroke along falling y needs no turn; a rightward one turns the stamp by -90, a leftward
    /// one by 90, and right with falling y in equal parts by -45.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 100f, 0f, -90f)]
    [InlineData(100f, 0f, 0f, 0f, 90f)]
    [InlineData(0f, 100f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 100f, -100f, -45f)]
    public void Stroke_angles_lay_the_stamp_along_the_stroke(float x0, float y0, float x1, float y1, float angle)
    {
        Assert.Equal(angle, CutWall.StrokeAngle(new Vector2(x0, y0), new Vector2(x1, y1)), 3);
    }

    static (TestGame game, CutWall cutter, DestructibleGround ground, List<string> seen) Start()
    {
        var game = TestGame.Start();
        var cam = Cameras.World2D("GameCamera", 9.6f, Vector2.Zero);
        cam.IsMain = true;
        var cutter = cam.SceneObject.AddComponent<CutWall>();
        cutter.Shape = StampShapes.Capsule;
        cutter.Size = new Vector2(1.2f, 1.2f);
        cutter.Layers = 1 << StageLoader.GroundLayer;
        var obj = new SceneObject("Ground") { Layer = StageLoader.GroundLayer };
        obj.Transform.Position = new Vector3(-5, -5, 0);
        var ground = obj.AddComponent<DestructibleGround>();
        ground.Create(new Vector2(10, 10), 20);
        ground.Fill();
        var seen = new List<string>();
        MsgCenter.Instance.Add(EventList.OnCutStart, a => seen.Add("start"));
        MsgCenter.Instance.Add(EventList.OnCutEnd, a => seen.Add("end"));
        game.Frames();
        return (game, cutter, ground, seen);
    }

    /// <summary>
    /// Counts cells whose alpha is below 128, half of the byte range, so a partly faded edge counts
    /// once it is more than half gone.
    /// </summary>
    static int Holes(DestructibleGround g)
    {
        int n = 0;
        for (int y = 0; y < g.Height; y++)
            for (int x = 0; x < g.Width; x++)
                if (g.GetAlpha(x, y) < 128) n++;
        return n;
    }

    [Fact]
    public void A_stroke_to_the_right_cuts_a_strip_as_long_as_the_stroke()
    {
        var (game, cutter, ground, seen) = Start();
        using var _ = game;
        game.Drag(new Vector2(170, 480), new Vector2(370, 480), 10);
        Assert.Equal(-90f, cutter.LastAngle, 3);
        // The 1.2 stamp reaches 0.6 to either side of the stroke's line, so y 0 is cut and y 1.0
        // is still solid.
        Assert.False(ground.IsSolidAt(new Vector2(-1.5f, 0)));
        Assert.False(ground.IsSolidAt(new Vector2(1.5f, 0)));
        Assert.True(ground.IsSolidAt(new Vector2(0, 1.0f)));
        Assert.True(ground.IsSolidAt(new Vector2(3.0f, 0)));
        Assert.Equal(["start", "end"], seen);
    }

    [Fact]
    public void A_tap_announces_the_cut_but_stamps_nothing_and_a_press_on_the_ui_never_cuts()
    {
        var (game, cutter, ground, seen) = Start();
        using var _ = game;
        game.Tap(new Vector2(270, 480));
        Assert.Equal(0, Holes(ground));
        Assert.Equal(["start", "end"], seen);

        // The hit test claims y above 900. The press at 950 is on the UI, but the moves run down
        // to 550, so the press position decides for the whole stroke.
        EngineInput.UIHitTest = p => p.Y > 900;
        game.PointerDown(new Vector2(270, 950));
        for (int i = 1; i <= 10; i++) game.PointerMove(new Vector2(270, 950 - i * 40));
        game.PointerUp();
        // UIHitTest is static and would otherwise carry over into later input.
        EngineInput.UIHitTest = null;
        Assert.Equal(0, Holes(ground));
        // The UI press adds an end without a start, so listeners to OnCutEnd cannot count on the
        // two being paired.
        Assert.Equal(["start", "end", "end"], seen);
    }
}
