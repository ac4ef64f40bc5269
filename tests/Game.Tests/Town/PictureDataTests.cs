/*
 * Checks how picture fragments are drawn, granted and stored, and that the stages' rewards add up
 * to the full collection. The tests run on the shipped configuration, so a change to weights,
 * pictures or stage rewards can make them fail without any code change. Drawing and granting are
 * separate steps: RandomDebris only picks a picture and an index, and GiveDebris records it in the
 * player's saved data.
 */
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.Tests.Data;
using Digtown.Game.Town;

namespace Digtown.Game.Tests.Town;

/// <summary>The fragments of the shipped pictures: drawing, granting, saving, and how many a won stage brings.</summary>
public class PictureDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each gets a new fixture and Dispose ends
    /// it; fragments granted in one test are not meant to reach the next.
    /// </summary>
    readonly DataFixture _f = new(shippedContent: true);
    SkinAndebrisDataHelp Data => SkinAndebrisDataHelp.Instance;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Draws without granting, so the odds stay the same over the whole run. Each draw must name a
    /// fragment not yet held; a picture without a record has no info, which counts as nothing held.
    /// </summary>
    Dictionary<int, int> Draw(int times)
    {
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < times; i++)
        {
            Data.RandomDebris(out int id, out int index);
            Assert.InRange(index, 0, 8);
            Assert.DoesNotContain(index, Data.GetInfo(id)?.giveList ?? []);
            counts[id] = counts.GetValueOrDefault(id) + 1;
        }
        return counts;
    }

    [Fact]
    public void Pictures_are_drawn_by_weight_and_a_full_one_no_more()
    {
        // A fixed seed makes the draws repeatable, so the share checks can't fail by chance from
        // run to run.
        Rand.Seed(17);
        var weights = Data.GetAllDebrisConfig().ToDictionary(c => c.id, c => c.dropProb);
        Assert.Equal([1, 2, 3, 4], weights.Keys);
        const int n = 20000;
        var counts = Draw(n);
        // Weights are read as percentages. Over 20000 draws the standard deviation of a share is
        // at most about 0.35 points, so the 1.5 points allowed leave more than four of them.
        foreach (var (id, w) in weights)
            Assert.InRange(counts.GetValueOrDefault(id) / (double)n, w / 100.0 - 0.015, w / 100.0 + 0.015);

        // Picture 1 full and picture 3 nearly so: 1 never again, 3 only for the index it lacks.
        for (int k = 0; k < 9; k++) Data.GiveDebris(1, k);
        for (int k = 0; k < 8; k++) Data.GiveDebris(3, k);
        counts = Draw(n);
        Assert.False(counts.ContainsKey(1));
        // A full picture's weight leaves the total, while picture 3 keeps its whole weight though
        // only index 8 is missing.
        int rest = weights[2] + weights[3] + weights[4];
        Assert.InRange(counts[2] / (double)n, weights[2] / (double)rest - 0.015, weights[2] / (double)rest + 0.015);
    }

    [Fact]
    public void With_every_fragment_held_nothing_is_drawn_and_granting_nothing_changes_nothing()
    {
        foreach (var cfg in Data.GetAllDebrisConfig())
            for (int k = 0; k < cfg.res.Length; k++) Data.GiveDebris(cfg.id, k);
        Data.RandomDebris(out int id, out int index);
        // Id 0 with index -1 is the answer when nothing is left to draw. Passing it straight on to
        // GiveDebris must leave the saved data as it was.
        Assert.Equal((0, -1), (id, index));
        string before = Prefs.GetString("UnlockPictureIDs");
        Data.GiveDebris(id, index);
        Assert.Equal(before, Prefs.GetString("UnlockPictureIDs"));
        Assert.Null(Data.GetInfo(0));
    }

    [Fact]
    public void The_first_fragment_starts_a_record_and_a_second_copy_changes_nothing()
    {
        Data.GiveDebris(3, 5);
        Assert.Equal([3], GameData.Instance.GetUnlockPictureIDs());
        Assert.Equal([5], GameData.Instance.GetDebrisIndexOfPicture(3));
        Assert.False(Data.IsDebrisUnLock(3));
        Data.GiveDebris(3, 5);
        Data.GiveDebris(3, 2);
        // Fragments are kept in the order they were granted, and the repeated 5 is not stored
        // twice.
        Assert.Equal([5, 2], GameData.Instance.GetDebrisIndexOfPicture(3));
        // Positions are kept only for pictures with a record.
        Data.SaveDebrisPos(4, [new(1, 2)]);
        Assert.Empty(GameData.Instance.GetDebrisPosOfPicture(4));
        Data.SaveDebrisPos(3, [new(1.5f, -2), new(30, 40)]);
        // Positions are stored flat, as x and y in turn, so two points become four numbers.
        Assert.Equal([1.5f, -2, 30, 40], GameData.Instance.GetDebrisPosOfPicture(3));
    }

    /// <summary>
    /// Each full 100 of prob is a sure fragment and the rest is a chance: 250 gives two, and a
    /// third when the roll is below 50. The result is raised to what later stages can't cover (5
    /// missing, 3 possible later: 2 now) and never exceeds what is missing.
    /// </summary>
    [Theory]
    // prob, missing, most the later stages can give, roll: fragments now
    [InlineData(30, 20, 36, 29, 1)]
    [InlineData(30, 20, 36, 30, 0)]
    [InlineData(250, 20, 36, 49, 3)]
    [InlineData(250, 20, 36, 50, 2)]
    [InlineData(0, 5, 3, 99, 2)]
    [InlineData(300, 2, 0, 0, 2)]
    [InlineData(300, 0, 0, 0, 0)]
    public void A_win_brings_its_sure_fragments_its_chance_of_one_more_and_what_later_stages_cannot_make_up(int prob, int missing, int laterMost, int roll, int expected) =>
        Assert.Equal(expected, StageDebris.FragmentsFor(prob, missing, laterMost, roll));

    [Fact]
    public void Winning_every_shipped_stage_once_completes_every_picture_whatever_the_rolls()
    {
        var stages = ConfigMgr.Instance.GetAllConfig<StageConfig>();
        int total = Data.GetAllDebrisConfig().Sum(c => c.res.Length);
        for (int seed = 0; seed < 50; seed++)
        {
            var rng = new Random(seed);
            int missing = total;
            foreach (var stage in stages)
            {
                // For the stage with the highest id this sum is 0, so that stage has to hand over
                // whatever is still missing. That is why the total reaches zero for all 50 seeds.
                int laterMost = stages.Where(s => s.id > stage.id).Sum(s => StageDebris.MostOf(s.debrisProb));
                missing -= StageDebris.FragmentsFor(stage.debrisProb, missing, laterMost, rng.Next(100));
            }
            Assert.Equal(0, missing);
        }
    }
}
