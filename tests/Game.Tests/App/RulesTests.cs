/*
 * Pins two time rules of MainGame: action points regained since a stored stamp, and whether a
 * stored date text belongs to an earlier or later day than now. Both are called statically with
 * the current time passed in, so no game has to be started.
 */
using System.Globalization;
using Digtown.Game.App;

namespace Digtown.Game.Tests.App;

public class RulesTests
{
    const int Now = 1_000_000;

    /// <summary>
    /// One point returns per 300 units of age, up to 10, and the stamp keeps the unused remainder:
    /// age 950 gives 3 points and Now - 50. At or above 10, or with a stamp in the future, nothing
    /// changes.
    /// </summary>
    [Theory]
    [InlineData(7, 950, true, 10, Now - 50)]
    [InlineData(9, 299, false, 9, Now - 299)]
    [InlineData(9, 300, true, 10, Now)]
    [InlineData(0, 650, true, 2, Now - 50)]
    [InlineData(3, 100_000, true, 10, Now - 100)]
    [InlineData(10, 5_000, false, 10, Now - 5_000)]
    [InlineData(12, 5_000, false, 12, Now - 5_000)]
    [InlineData(5, -600, false, 5, Now + 600)]
    public void Action_points_regenerate_by_whole_periods_up_to_the_cap(int points, int age, bool changes, int expectPoints, int expectStamp)
    {
        bool changed = MainGame.RegenerateActionPoint(points, Now - age, Now, out int p, out int stamp);
        Assert.Equal((changes, expectPoints, expectStamp), (changed, p, stamp));
    }

    [Fact]
    public void A_new_day_starts_on_any_change_of_calendar_day_or_an_unreadable_stamp()
    {
        var now = new DateTime(2026, 3, 2, 0, 10, 0);
        string Text(DateTime t) => t.ToString("G", CultureInfo.CurrentCulture);
        Assert.False(MainGame.IsNewDay(Text(new DateTime(2026, 3, 2, 0, 0, 1)), now));
        Assert.True(MainGame.IsNewDay(Text(new DateTime(2026, 3, 1, 23, 59, 59)), now));
        Assert.True(MainGame.IsNewDay(Text(new DateTime(2026, 3, 3, 8, 0, 0)), now)); // clock set back
        Assert.True(MainGame.IsNewDay("not a date", now));
        Assert.True(MainGame.IsNewDay(null, now));
    }
}
