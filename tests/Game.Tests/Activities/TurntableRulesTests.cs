/*
 * Checks the turntable's arithmetic, which fixes the angle where a spin stops, and its weighted
 * random choice of a slot.
 */
using Digtown.Engine.Core;
using Digtown.Game.Activities;

namespace Digtown.Game.Tests.Activities;

public class TurntableRulesTests
{
    /// <summary>
    /// The angle is slot * step + cycles * 360, so slot 5 of 8 after three turns is 5 * 45 + 1080 =
    /// 1305.
    /// </summary>
    [Theory]
    [InlineData(8, 5, 3, 1305)]
    [InlineData(8, 0, 3, 1080)]
    [InlineData(8, 7, 3, 1395)]
    [InlineData(7, 1, 3, 1131)]
    [InlineData(7, 6, 3, 1386)]
    [InlineData(8, 3, 0, 135)]
    public void A_spin_ends_at_the_slots_whole_degree_angle_past_the_full_turns(int slots, int slot, int cycles, int angle) =>
        Assert.Equal(angle, TurntablePanel.TargetAngle(slot, slots, cycles));

    /// <summary>
    /// 360 / 7 is about 51.4 and is cut to 51, so the last slot sits at 306 degrees. Rounding slot
    /// by slot instead would move the later ones.
    /// </summary>
    [Fact]
    public void Seven_slots_step_by_51_degrees_not_51_and_a_bit()
    {
        Assert.Equal(51, TurntablePanel.Step(7));
        Assert.Equal(45, TurntablePanel.Step(8));
        for (int slot = 0; slot < 7; slot++)
            Assert.Equal(slot * 51 + 3 * 360, TurntablePanel.TargetAngle(slot, 7, 3));
    }

    /// <summary>
    /// A slot's chance is its weight over the sum, so 100 of 400 gives 0.25. When the weights are
    /// all zero the slots are equally likely, but a zero beside a positive weight is never drawn.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 100, 200 }, new[] { 0.25, 0.25, 0.5 })]
    [InlineData(new[] { 0, 0, 0 }, new[] { 1 / 3.0, 1 / 3.0, 1 / 3.0 })]
    [InlineData(new[] { 0, 5, 0 }, new[] { 0.0, 1.0, 0.0 })]
    [InlineData(new[] { 60, 220, 160, 150, 150, 40, 100, 120 }, new[] { 0.06, 0.22, 0.16, 0.15, 0.15, 0.04, 0.10, 0.12 })]
    public void Slots_are_drawn_in_proportion_to_their_weights(int[] weights, double[] shares)
    {
        Rand.Seed(20260302);
        const int draws = 20000;
        var counts = new int[weights.Length];
        for (int i = 0; i < draws; i++) counts[TurntablePanel.GetRandom(weights)]++;
        for (int k = 0; k < weights.Length; k++)
        {
            Assert.InRange(counts[k] / (double)draws, shares[k] - 0.015, shares[k] + 0.015);
            if (shares[k] == 0) Assert.Equal(0, counts[k]);
        }
    }
}
