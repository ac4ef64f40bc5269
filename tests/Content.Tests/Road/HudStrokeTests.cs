/*
 * Drives the booted game with a simulated pointer to check that strokes over the stage reach the
 * ground and not the HUD. The first test enters the configured stages one by one, asks Corners for
 * press points, strokes from each towards the middle and collects what went wrong, so one run
 * reports every miss together. The second starts a drag on the bomb button itself, then taps it.
 * Both first wait for start-up and the intro, and both start from 100 diamonds so that spending
 * shows.
 */
using System.Numerics;
using Digtown.Engine.Terrain;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.StagePlay;
using Digtown.Game.UI;

namespace Digtown.Content.Tests.Road;

/// <summary>The HUD sits over the stage; a dig started anywhere on the ground must reach the ground.</summary>
public class HudStrokeTests
{
    /// <summary>Every stage, each of its ground's four corners: press on the nearest diggable point there and
    /// stroke towards the middle. The stroke must cut the ground under the press and no control may take it
    /// (no diamonds spent, no bomb armed, no free map use spent).</summary>
    [Fact]
    public void A_stroke_started_at_any_corner_of_any_stages_ground_digs_and_no_control_takes_it()
    {
        using var road = new RoadGame(() => GameData.Instance.Diamond = 100);
        road.Game.Until("start-up done", () => StageLauncher.StartupDone, 120);
        var missed = new List<string>();
        foreach (var conf in ConfigMgr.Instance.GetAllConfig<StageConfig>().OrderBy(c => c.id))
        {
            Assert.True(StageLauncher.Enter(conf.id));
            // The id is compared because a stage entered on an earlier pass can still be the
            // current one; any non-null stage would not do.
            road.Wait("stage " + conf.id + " is built", () => GameWorld.Instance.CurrentStage?.Conf?.id == conf.id && !GameWorld.Instance.IsLoading, 900);
            var stage = GameWorld.Instance.CurrentStage!;
            // EndTime above zero marks the end of the intro; the pattern also keeps waiting while
            // the panel does not exist yet.
            road.Wait("the intro of stage " + conf.id + " is over", () => UIManager.Instance.FindUI<GamePlayerPanel>() is { EndTime: > 0 }, 600);
            var prop = UIManager.Instance.FindUI<GamePlayerPanel>()!.GetComponentInChildren<ItemUse>()!;
            var ground = stage.GetComponentInChildren<DestructibleGround>()!;
            int freeDrags = GameData.Instance.FreeDragTimes;
            foreach (var corner in Corners(ground))
            {
                var camera = GameCamera.Instance;
                var at = Screen(corner, camera.Height);
                // A tall stage shows its far corners only once scrolled there: bring the corner just inside the window's edge.
                if (at.Y is < 40 or > 920)
                {
                    // Following is switched off so that the camera stays where it is put; it comes
                    // back on after the stroke.
                    camera._enabledFollow = false;
                    var p = camera.Transform.Position;
                    // At the 50 pixels a unit that RoadGame.Dig uses, 8.8 units are 440 pixels, so
                    // a corner above the window lands 440 above the middle at 480, which is 40,
                    // and one below lands at 920.
                    camera.Transform.Position = p with { Y = corner.Y + (at.Y < 40 ? -8.8f : 8.8f) };
                    road.Game.Frames(1);
                    at = Screen(corner, camera.Height);
                }
                var towards = Vector2.Normalize(Screen(ground.Origin + ground.Size / 2, camera.Height) - at);
                road.Game.PointerDown(at);
                // Eight moves of 8 pixels make a 64 pixel stroke, in small steps as a finger would
                // make it.
                for (int s = 1; s <= 8; s++) road.Game.PointerMove(at + towards * (s * 8));
                road.Game.PointerUp();
                road.Game.Frames(2);
                var pixel = ground.WorldToPixel(corner);
                string where = $"stage {conf.id} corner ({corner.X:0.0}, {corner.Y:0.0}) at window ({at.X:0}, {at.Y:0})";
                if (ground.GetAlpha((int)pixel.X, (int)pixel.Y) > 0) missed.Add(where + ": not dug");
                if (GameData.Instance.Diamond != 100) missed.Add(where + ": diamonds spent");
                if (prop.IsExecute) missed.Add(where + ": bomb armed");
                if (GameData.Instance.FreeDragTimes != freeDrags) missed.Add(where + ": map use spent");
                // Restored so that diamonds spent at one corner are not reported again at the
                // next.
                GameData.Instance.Diamond = 100;
                camera._enabledFollow = true;
            }
        }
        Assert.True(missed.Count == 0, string.Join("\n", missed));
    }

    [Fact]
    public void A_stroke_started_on_the_bomb_prop_digs_the_ground_it_crosses_and_a_tap_still_arms_the_prop()
    {
        using var road = new RoadGame(() => GameData.Instance.Diamond = 100);
        road.Game.Until("start-up done", () => StageLauncher.StartupDone, 120);
        Assert.True(StageLauncher.Enter(1));
        var (stage, hud) = road.PlayStageOne(dig: false);
        var prop = hud.GetComponentInChildren<ItemUse>()!;
        var ground = stage.GetComponentInChildren<DestructibleGround>()!;
        var camera = UIManager.Instance.MainCanvas.Camera!;
        var from = prop.btnBtn!.RectTransform.ScreenRect(camera).Center;
        // Window Y grows downwards, so this drag runs 200 pixels up, off the button and over the
        // stage.
        var to = from + new Vector2(60, -200);
        road.Game.Drag(from, to, 20).Frames(2);
        // The button was located through the canvas camera, but the ground is found through the
        // stage camera. At 0.9 of the way the point is 54 right and 180 up from the press, a
        // little short of the stroke's end.
        GameCamera.Instance.Camera!.ScreenToPlaneZ(Vector2.Lerp(from, to, 0.9f), 0, out var crossed);
        var pixel = ground.WorldToPixel(new Vector2(crossed.X, crossed.Y));
        // Without this check the zero alpha below could simply mean that there was never ground at
        // that pixel.
        Assert.True(ground.GetAuthoredAlpha((int)pixel.X, (int)pixel.Y) > 0, "the stroke ends over authored ground");
        Assert.Equal(0, ground.GetAlpha((int)pixel.X, (int)pixel.Y));
        Assert.False(prop.IsExecute);
        Assert.Equal(100, GameData.Instance.Diamond);

        road.Tap(prop.btnBtn);
        Assert.True(prop.IsExecute);
        Assert.Equal(100 - prop.cost, GameData.Instance.Diamond);
    }

    static Vector2 Screen(Vector2 p, float cameraY) => Digtown.Content.Tests.Stage.StageBoot.Screen(p.X, p.Y, cameraY);

    /// <summary>For each corner of the ground's box, the nearest solid point of its authored ground at least
    /// half a unit clear of the side walls and of the ground's edge there.</summary>
    static IEnumerable<Vector2> Corners(DestructibleGround ground)
    {
        var min = ground.Origin;
        var max = ground.Origin + ground.Size;
        // Rounded up so that the clearance is never under half a unit: 25 pixels a unit would give
        // 12.5, hence 13.
        int inset = (int)MathF.Ceiling(0.5f * ground.PixelsPerUnit);
        // Points are worked out lazily, after the caller has dug at the earlier corners. The
        // search reads authored alpha, which digging leaves alone, so those cuts do not shift
        // later points.
        foreach (var c in new[] { min, new Vector2(max.X, min.Y), new Vector2(min.X, max.Y), max })
        {
            var target = ground.WorldToPixel(c);
            var best = (X: -1, Y: -1);
            float bestDistance = float.MaxValue;
            // The bounds keep x and y at least inset pixels from the borders, so SolidAround's
            // samples stay inside the picture.
            for (int y = inset; y < ground.Height - inset; y++)
            for (int x = inset; x < ground.Width - inset; x++)
            {
                float d = Vector2.DistanceSquared(target, new Vector2(x, y));
                // Distance is tested first, so the five alpha reads run only for a pixel that
                // would beat the best one; on a tie the earlier pixel stays.
                if (d >= bestDistance || !SolidAround(ground, x, y, inset)) continue;
                bestDistance = d;
                best = (x, y);
            }
            // A corner with no fitting pixel yields nothing. Adding 0.5 aims at the pixel's middle
            // and not its edge.
            if (best.X >= 0) yield return ground.PixelToWorld(new Vector2(best.X + 0.5f, best.Y + 0.5f));
        }
    }

    /// <summary>
    /// Samples the centre and four points r pixels away, not the whole area between. The caller
    /// must keep x and y at least r from the borders.
    /// </summary>
    static bool SolidAround(DestructibleGround g, int x, int y, int r) =>
        g.GetAuthoredAlpha(x, y) > 0 && g.GetAuthoredAlpha(x - r, y) > 0 && g.GetAuthoredAlpha(x + r, y) > 0
        && g.GetAuthoredAlpha(x, y - r) > 0 && g.GetAuthoredAlpha(x, y + r) > 0;
}
