/*
 * Plays stages headless with simulated finger strokes, running from StageBoot.Load through pointer
 * input to the stage's end event or its ball list. One class digs the channels of the first two
 * stages in world coordinates and expects a win. The other loads a small stage written as JSON and
 * follows a big ball from rest to breaking. Waits are given in frames, at 60 to a second of play.
 */
using System.Numerics;
using Digtown.Game.App;
using Digtown.Game.StagePlay;

namespace Digtown.Content.Tests.Stage;

/// <summary>The first stages played through headless with a finger dig, as a player would.</summary>
public class StagePlayTests
{
    /// <summary>
    /// Draws one unbroken stroke through world points, which are turned into screen positions
    /// first. The path needs at least one point. A segment is cut into moves of about 12 screen
    /// units, so one 120 long gives 10 moves; a single jump would leave the points between
    /// unvisited.
    /// </summary>
    static void Dig(StageBoot boot, params Vector2[] path)
    {
        var game = boot.Game;
        game.PointerDown(StageBoot.Screen(path[0].X, path[0].Y));
        for (int i = 1; i < path.Length; i++)
        {
            var from = StageBoot.Screen(path[i - 1].X, path[i - 1].Y);
            var to = StageBoot.Screen(path[i].X, path[i].Y);
            // At least one step, so that a segment shorter than 12 still reaches its end point.
            int steps = Math.Max(1, (int)(Vector2.Distance(from, to) / 12));
            for (int s = 1; s <= steps; s++) game.PointerMove(Vector2.Lerp(from, to, s / (float)steps));
        }
        game.PointerUp();
    }

    /// <summary>
    /// Paths are flat x, y lists because attribute arguments cannot hold vectors: 0, 2.6, 0, 16.6
    /// becomes the points (0, 2.6) and (0, 16.6).
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f, 2.6f, 0f, 16.6f })]
    [InlineData(2, new[] { -2.8f, 3f, -2.8f, 5.6f, 2.4f, 6.6f, 2.4f, 9.4f, -2.6f, 10.4f, -2.6f, 16.6f })]
    public void A_stage_is_won_by_digging_its_channel_before_the_time_runs_out(int level, float[] path)
    {
        using var boot = new StageBoot();
        var stage = boot.Load(level);
        var points = Enumerable.Range(0, path.Length / 2).Select(i => new Vector2(path[2 * i], path[2 * i + 1])).ToArray();
        boot.Game.Frames(600);
        Dig(boot, points);
        int limit = stage.Conf!.time * 60;
        boot.Game.Until("won", () => boot.Seen.Contains("OnStageComplete True"), limit);
        Assert.True(stage.OverLimitBallCount >= stage.Conf.win_ball_count_3);
        Assert.DoesNotContain("panel GameTipsPanel", boot.Seen);
    }
}

public class StagePiecesInPlayTests
{
    /// <summary>
    /// The ground fills only y 12 to 16, so the big ball at y 4 has open space until it meets the
    /// underside. The generator's single ball starts below it at x 0 and the resting ball sits
    /// aside at x 3, out of that path.
    /// </summary>
    const string BigBallStage = """
        { "size": [10, 20], "gravity": [0, 12], "sweepThreshold": 0.8,
          "ground": { "min": [-5, 12], "max": [5, 16], "shapes": [ { "op": "fill" } ] },
          "walls": [ { "points": [[-5, 20], [-5, 0], [5, 0], [5, 20], [-5, 20]] } ],
          "lines": { "limit": 17.2, "bottom": 9.6, "top": 10.4 },
          "hat": { "position": [-2.6, 17.6], "top": 18.5 }, "percentText": [2.6, 18.2], "burst": [0, 18],
          "pieces": [
            { "type": "BallGenerator", "position": [0, 1], "count": 1, "delay": 0.2, "skins": [0] },
            { "type": "BigBall", "position": [0, 4], "radius": 1.0,
              "generator": { "count": 12, "radius": 0.5, "skins": [1, 2] } },
            { "type": "RestingBall", "position": [3, 2], "skin": 3 }
          ] }
        """;

    [Fact]
    public void A_big_ball_woken_by_a_ball_floats_up_breaks_on_the_ground_and_its_balls_join_the_stage()
    {
        using var boot = new StageBoot();
        // Registered under stage 2's template name before the load, so level 2 builds this layout.
        Digtown.Engine.Assets.AssetDatabase.RegisterTemplate("Stages/Stage02", () => StageLoader.Build("Stages/BigBall.json", BigBallStage));
        var stage = boot.Load(2);
        Assert.Equal(0.8f, Digtown.Engine.Physics.Physics2D.GetSweepThreshold(stage.SceneObject.Scene!));
        var big = stage.GetComponentInChildren<BigBall>()!;
        // Single holds only while the generator, delayed by 0.2 seconds, has made nothing yet.
        var resting = stage.Balls.Single();
        Assert.Equal(BallType.Static, resting.BallType);
        Assert.True(big.IsStatic);
        boot.Game.Until("woken", () => !big.IsStatic, 240);
        boot.Game.Until("broken", () => big.IsBroken, 600);
        // 14 is the resting ball, the one from the generator and the 12 the big ball releases.
        boot.Game.Until("its balls made", () => stage.Balls.Count == 14, 120);
        Assert.False(big.SceneObject.ActiveSelf);
        Assert.Equal(BallType.Static, resting.BallType);
        Assert.DoesNotContain("panel GameTipsPanel", boot.Seen);
    }
}
