/*
 * Checks which taps a HollowOutMask lets through to two buttons lying behind it. The constructor
 * puts both buttons on the root canvas and the stretched mask on a layer in front, then runs
 * frames before a test begins. Clicks are recorded by button name in _clicks, which the tests read
 * after tapping through the game's pointer.
 */
using System.Numerics;
using Digtown.Engine.UI;
using Digtown.Game.Activities;
using Digtown.TestKit;
using Kit = Digtown.Engine.UI.UI;

namespace Digtown.Game.Tests.Activities;

/// <summary>The guide's overlay over two buttons, through the real pointer at 540x960 (half the reference size).</summary>
public class HollowOutMaskTests : IDisposable
{
    readonly TestGame _game = TestGame.Start();
    readonly List<string> _clicks = new();
    readonly Button _target, _other;
    readonly HollowOutMask _mask;

    public HollowOutMaskTests()
    {
        var canvas = Kit.Root();
        _target = MakeButton(canvas, "Target", new Vector2(-200, 300));
        _other = MakeButton(canvas, "Other", new Vector2(200, -300));
        // On a canvas of its own in front, as the guide's panel is.
        var front = Kit.Layer(canvas.Transform, "layer-10", 10);
        _mask = Kit.Element(front.Transform, "Mask").Stretch().SceneObject.AddComponent<HollowOutMask>();
        _game.Frames();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Turns a canvas position, measured from the centre with Y up, into a pixel measured from the
    /// top left with Y down, at half scale. The target at (-200, 300) gives 270 - 100 = 170 and 480
    /// - 150 = 330.
    /// </summary>
    static Vector2 Px(Vector2 canvas) => new(270 + canvas.X / 2, 480 - canvas.Y / 2);

    Button MakeButton(Canvas canvas, string name, Vector2 at)
    {
        var b = Kit.Button(canvas.Transform, name, name);
        b.RectTransform.Place(new Vector2(0.5f), at, new Vector2(300, 150));
        b.OnClick.AddListener(() => _clicks.Add(name));
        return b;
    }

    List<string> TapBoth()
    {
        _clicks.Clear();
        _game.Tap(Px(_target.RectTransform.AnchoredPosition)).Tap(Px(_other.RectTransform.AnchoredPosition));
        // Returns a copy, because the next call clears the shared list.
        return [.. _clicks];
    }

    [Fact]
    public void Only_touches_inside_the_hole_reach_the_control_below_and_without_a_target_none_does()
    {
        Assert.Empty(TapBoth());
        Assert.Equal((Vector2.Zero, Vector2.Zero), _mask.Hole);

        _mask.SetTarget(_target.RectTransform);
        Assert.Equal(["Target"], TapBoth());
        // The hole is the target's rectangle in the mask's space.
        Assert.Equal((new Vector2(-350, 225), new Vector2(-50, 375)), _mask.Hole);

        _mask.SetTarget(null);
        Assert.Empty(TapBoth());
    }

    [Fact]
    public void A_target_that_moves_takes_the_hole_with_it_by_the_next_frame()
    {
        _mask.SetTarget(_target.RectTransform);
        // Only the button is moved; SetTarget is not called again, so the mask has to follow by
        // itself. Half of the 300 by 150 size around (200, 0) gives the corners (50, -75) and
        // (350, 75).
        _target.RectTransform.AnchoredPosition = new Vector2(200, 0);
        _game.Frames();
        Assert.Equal((new Vector2(50, -75), new Vector2(350, 75)), _mask.Hole);
        _clicks.Clear();
        _game.Tap(Px(new Vector2(200, 0))).Tap(Px(new Vector2(-200, 300)));
        Assert.Equal(["Target"], _clicks);
    }
}
