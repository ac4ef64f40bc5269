/*
 * Drives a town camera through a headless game and checks how it pans, zooms, glides and stays
 * within its limits. Rig builds the camera with known ranges, then a test either feeds it
 * simulated pointer input or calls its methods directly and reads back position, size and
 * velocity. Pointer helpers each run a frame per step, so the number of steps in a drag also sets
 * its speed. Limit and Inside translate positions into the terms the ranges use. Two tests need no
 * game, since they check plain calculations: the rubber band and the count curve.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Input;
using Digtown.Engine.Render;
using Digtown.Game.Town;
using Digtown.TestKit;

namespace Digtown.Game.Tests.Town;

public class CameraContorlTests
{
    /// <summary>A town camera tilted 45° over the origin, limits 3 units either way of where it starts.</summary>
    static CameraContorl Rig(TestGame game)
    {
        var cam = Cameras.Town("TownCamera", 6f, Vector3.Zero, 45f, 0f, 30f);
        var control = cam.SceneObject.AddComponent<CameraContorl>();
        // The ranges are compared with positions in the limit frame, so the start is converted
        // before the 3 units are added either way.
        var p = Limit(control, cam.Transform.Position);
        control.xRang = new Vector2(p.X - 3, p.X + 3);
        control.zRang = new Vector2(p.Z - 3, p.Z + 3);
        control.sizeRang = new Vector2(4, 10);
        // X bounds how far a pan may overshoot (2) and Y how far a zoom may (1.5); the overshoot
        // tests compare against these.
        control.strength = new Vector3(2f, 1.5f, 2f);
        // The frames run only after the ranges are set, so a test starts from a camera that has
        // already updated with them.
        game.Frames(2);
        return control;
    }

    static Vector3 Limit(CameraContorl c, Vector3 world) => c.ToLimitFrame(world);

    /// <summary>
    /// True only when the correction back into the limits is exactly zero. It looks at position
    /// alone, not at the view size.
    /// </summary>
    static bool Inside(CameraContorl c) => c.CalculateOffsetPos(c.Transform.Position) == Vector3.Zero;

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    [InlineData(40f)]
    [InlineData(-1000f)]
    public void The_rubber_band_shows_part_of_an_overshoot_and_never_the_whole_extent(float over)
    {
        // With an extent of 2, an overshoot of 0.5 must show as less than 0.5, while 40 must show
        // as less than 2. The sign check also rules out a result of zero.
        float shown = CameraContorl.RubberDelta(over, 2f);
        Assert.Equal(MathF.Sign(over), MathF.Sign(shown));
        Assert.True(MathF.Abs(shown) < 2f && MathF.Abs(shown) < MathF.Abs(over));
    }

    [Fact]
    public void Panning_past_a_limit_overshoots_by_less_than_the_strength_and_springs_back_on_release()
    {
        using var game = TestGame.Start();
        var c = Rig(game);
        float height = c.Transform.Position.Y;
        // Dragging the finger left moves the camera right, far past its limit.
        game.PointerDown(new Vector2(500, 480));
        // Twenty frames of 24 pixels carry the finger from 500 to 20, while the camera has only 3
        // units of room.
        for (int i = 1; i <= 20; i++) game.PointerMove(new Vector2(500 - i * 24, 480));
        var p = Limit(c, c.Transform.Position);
        Assert.True(p.X > c.xRang.Y, "the view went past the limit");
        Assert.True(p.X - c.xRang.Y < c.strength.X, $"overshoot {p.X - c.xRang.Y} stays under the strength");
        Assert.True(c.Dragging);

        game.PointerUp().Frames(30); // half a second
        Assert.False(c.Dragging);
        Assert.True(Inside(c), "back inside its limits");
        Assert.Equal(height, c.Transform.Position.Y, 4);
    }

    [Fact]
    public void Dragging_the_finger_up_moves_the_view_back_along_the_ground()
    {
        using var game = TestGame.Start();
        var c = Rig(game);
        var before = c.Transform.Position;
        // A purely vertical drag of 60 pixels, so X must stay put while Z falls.
        game.Drag(new Vector2(270, 600), new Vector2(270, 540), 6);
        Assert.True(c.Transform.Position.Z < before.Z, "the town follows the finger up, so the camera backs off");
        Assert.Equal(before.X, c.Transform.Position.X, 3);
    }

    [Fact]
    public void A_released_pan_coasts_slows_down_and_stops()
    {
        using var game = TestGame.Start();
        var c = Rig(game);
        game.PointerDown(new Vector2(300, 480));
        for (int i = 1; i <= 6; i++) game.PointerMove(new Vector2(300 - i * 10, 480));
        game.PointerUp();
        // PointerUp has already run a frame, so this is the speed left after the release, not the
        // speed of the drag.
        float speed = MathF.Abs(c.Velocity.X);
        Assert.True(speed > 0.1f, $"a release with speed coasts ({speed})");
        float x = c.Transform.Position.X;
        game.Frames(6);
        Assert.True(c.Transform.Position.X > x, "still moving after the finger left");
        Assert.True(MathF.Abs(c.Velocity.X) < speed, "and slowing down");
        game.Until("stopped", () => c.Velocity == Vector3.Zero, 600);
        float rest = c.Transform.Position.X;
        game.Frames(10);
        // Compared without a tolerance: once the velocity is exactly zero, ten more frames may not
        // shift the camera at all.
        Assert.Equal(rest, c.Transform.Position.X);
        Assert.True(Inside(c));
    }

    [Fact]
    public void Zooming_past_the_size_range_overshoots_by_less_than_the_strength_and_springs_back()
    {
        using var game = TestGame.Start();
        var c = Rig(game);
        // A Ctrl-drag pinches: downwards is fingers together, zooming out.
        game.Backend.State.KeysHeld.Add(Key.LeftControl);
        game.PointerDown(new Vector2(270, 300));
        for (int i = 1; i <= 10; i++) game.PointerMove(new Vector2(270, 300 + i * 40));
        Assert.True(c.View > c.sizeRang.Y, $"past the largest size ({c.View})");
        Assert.True(c.View - c.sizeRang.Y < c.strength.Y);
        // Control stays held here; lifting the pointer alone has to end the pinch and start the
        // spring back to 10.
        game.PointerUp().Frames(60);
        Assert.False(c.Dragging);
        Assert.Equal(c.sizeRang.Y, c.View, 2);
    }

    [Fact]
    public void SetView_clamps_SetInfo_does_not_and_SetTarget_stops_at_the_limits()
    {
        using var game = TestGame.Start();
        var c = Rig(game);
        c.SetView(50f);
        Assert.Equal(10f, c.View);
        c.SetView(1f);
        Assert.Equal(4f, c.View);
        // Size 20 is twice the upper limit of 10, yet it and the position must be taken as given.
        c.SetInfo(new Vector3(1, 21, 2), 20f);
        Assert.Equal(20f, c.View);
        Assert.Equal(new Vector3(1, 21, 2), c.Transform.Position);

        // SetInfo left the first camera beyond its size range, so the target checks use a fresh
        // one.
        var rig = Rig(game);
        float h = rig.Transform.Position.Y;
        // The target's height of 5 must not matter: the centre ray is checked where it meets
        // height 0, at X 1 and Z 0.5.
        rig.SetTarget(new Vector3(1f, 5f, 0.5f));
        // The camera's ray through its centre meets the ground at the target; its height is kept.
        Assert.True(rig.Main!.ScreenToGround(rig.Main.PixelRect.Center, 0f, out var ground));
        Assert.Equal(1f, ground.X, 3);
        Assert.Equal(0.5f, ground.Z, 3);
        Assert.Equal(h, rig.Transform.Position.Y, 3);

        rig.SetTarget(new Vector3(40f, 0, -40f));
        var p = Limit(rig, rig.Transform.Position);
        // The target lies past the limits on both axes, so X stops at its upper end and Z at its
        // lower end.
        Assert.Equal(rig.xRang.Y, p.X, 3);
        Assert.Equal(rig.zRang.X, p.Z, 3);
        // Stopped by the limits on the ground, not by sinking along the view.
        Assert.Equal(h, rig.Transform.Position.Y, 3);
        Assert.True(Inside(rig));
    }

    [Fact]
    public void A_glide_ends_inside_limits_that_shrink_on_the_way_and_a_new_glide_takes_over()
    {
        using var game = TestGame.Start();
        var c = Rig(game);
        float h = c.Transform.Position.Y;
        // An unlock widens the view and the fitted limits shrink just as the glide sets off.
        c.SetTargetAnimation(new Vector3(40f, 0, 40f), 30f);
        // Each side moves in by 1 after the glide was requested, so a goal clamped only at the
        // request would end up outside.
        c.xRang = new Vector2(c.xRang.X + 1, c.xRang.Y - 1);
        c.zRang = new Vector2(c.zRang.X + 1, c.zRang.Y - 1);
        game.Until("arrived", () => !c.Gliding, 300).Frames(30);
        Assert.True(Inside(c));
        Assert.Equal(h, c.Transform.Position.Y, 3);

        int first = 0, second = 0;
        c.SetTargetAnimation(new Vector3(-40f, 0, 0), 30f, () => first++);
        game.Frames(2);
        c.SetTargetAnimation(new Vector3(2f, 0, 1f), 30f, () => second++);
        game.Until("arrived", () => !c.Gliding, 300).Frames(5);
        // The replaced glide must never call back, even after the new one has arrived.
        Assert.Equal((0, 1), (first, second));
        Assert.True(Vector3.Distance(c.CalculatePos(new Vector3(2f, 0, 1f)), c.Transform.Position) <= 0.011f);

        // Switched off halfway (the town hidden for a stage), it leaves the finger in charge.
        c.SetTargetAnimation(new Vector3(40f, 0, 40f), 1f);
        game.Frames(2);
        c.Active(false);
        c.Active(true);
        // Switching off drops the glide for good; switching on again must not resume it.
        Assert.False(c.Gliding);
        var before = c.Transform.Position;
        game.Drag(new Vector2(400, 480), new Vector2(300, 480), 5);
        Assert.NotEqual(before, c.Transform.Position);
    }

    [Fact]
    public void A_glide_arrives_calls_back_once_and_takes_the_input_meanwhile()
    {
        using var game = TestGame.Start();
        var c = Rig(game);
        var goal = c.CalculatePos(new Vector3(2f, 0, 1f));
        int arrived = 0;
        c.SetTargetAnimation(new Vector3(2f, 0, 1f), 4f, () => arrived++);
        Assert.True(c.Gliding);
        float size = c.View;
        // This pan and the pinch after it fall during the glide. The unchanged size shows the
        // pinch was ignored, and arriving at the goal computed beforehand shows the pan did not
        // divert it.
        game.Drag(new Vector2(400, 480), new Vector2(100, 480), 5);
        game.Backend.State.KeysHeld.Add(Key.LeftControl);
        game.Drag(new Vector2(270, 300), new Vector2(270, 600), 5);
        game.Backend.State.KeysHeld.Remove(Key.LeftControl);
        Assert.Equal(size, c.View);
        game.Until("arrived", () => !c.Gliding, 300);
        Assert.Equal(1, arrived);
        Assert.True(Vector3.Distance(goal, c.Transform.Position) <= 0.011f);
        game.Frames(5);
        Assert.Equal(1, arrived);
    }

    [Fact]
    public void Switching_the_camera_off_and_on_leaves_one_handler_per_gesture()
    {
        using var game = TestGame.Start();
        var c = Rig(game);
        // Repeated rounds make a handler that is left behind or added twice add up to a count
        // other than one.
        for (int i = 0; i < 3; i++)
        {
            c.Active(false);
            Assert.False(c.Main!.Enabled);
            foreach (var e in new[] { GestureEvent.SwipeStart, GestureEvent.Swipe, GestureEvent.Drag, GestureEvent.Pinch, GestureEvent.PinchEnd })
                Assert.Equal(0, Gestures.HandlerCount(e));
            c.Active(true);
        }
        foreach (var e in Enum.GetValues<GestureEvent>().Where(e => e != GestureEvent.SimpleTap))
            Assert.Equal(1, Gestures.HandlerCount(e));
        Assert.Equal(1, Gestures.CameraCount);
    }

    [Fact]
    public void Coord_maps_a_count_through_its_curve_onto_its_value_range()
    {
        // A count of 5 is halfway along 0 to 10, the curve turns 0.5 into 0.8, and 5 + 0.8 × 4
        // gives 8.2.
        var coord = new Coord { minX = 0, maxX = 10, minY = 5, maxY = 9, curve = Curve.Straight(new CurveKey(0, 0), new CurveKey(0.5f, 0.8f), new CurveKey(1, 1)) };
        Assert.Equal(5f, coord.GetValue(0));
        Assert.Equal(5f + 0.8f * 4f, coord.GetValue(5), 4);
        Assert.Equal(9f, coord.GetValue(10));
        Assert.Equal(9f, coord.GetValue(30)); // the curve holds past its last key
    }
}
