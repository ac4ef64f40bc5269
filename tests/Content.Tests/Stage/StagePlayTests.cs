using System.Numerics;
using Digtown.Game.App;
using Digtown.Game.StagePlay;

namespace Digtown.Content.Tests.Stage;

/// <summary>The first stages played through headless with a finger dig, as a player would.</summary>
public class StagePlayTests
{
    static void Dig(StageBoot boot, params Vector2[] path)
    {
        var game = boot.Game;
        game.PointerDown(StageBoot.Screen(path[0].X, path[0].Y));
        for (int i = 1; i < path.Length; i++)
        {
            var from = StageBoot.Screen(path[i - 1].X, path[i - 1].Y);
            var to = StageBoot.Screen(path[i].X, path[i].Y);
            int steps = Math.Max(1, (int)(Vector2.Distance(from, to) / 12));
            for (int s = 1; s <= steps; s++) game.PointerMove(Vector2.Lerp(from, to, s / (float)steps));
        }
        game.PointerUp();
    }

    [Theory]
    [InlineData(1, new[] { 0f, 2.6f, 0f, 16.6f })]
    [InlineData(2, new[] { -2.8f, 3f, -2.8f, 5.6f, 2.4f, 6.6f, 2.4f, 9.4f, -2.6f, 10.4f, -2.6f, 16.6f })]
    public void A_stage_is_won_by_digging_its_channel_before_the_time_runs_out(int level, float[] path)
    {
        using var boot = new StageBoot();
        var stage = boot.Load(level);
        var points = Enumerable.Range(0, path.Length / 2).Select(i => new Vector2(path[2 * i], path[2 * i + 1])).ToArray();
        boot.Game.Frames(90);
        Dig(boot, points);
        int limit = stage.Conf!.time * 60;
        boot.Game.Until("won", () => boot.Seen.Contains("OnStageComplete True"), limit);
        Assert.True(stage.OverLimitBallCount >= stage.Conf.win_ball_count_3);
        Assert.DoesNotContain("panel GameTipsPanel", boot.Seen);
    }
}
