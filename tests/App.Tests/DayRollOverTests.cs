using System.Text.Json;

namespace Digtown.App.Tests;

/// <summary>
/// The daily roll-over through the executable, headless on a set wall clock: a launch on another
/// calendar day than the last one (either way) builds a new task list and counts a login; a
/// launch on the same day, or a run that goes on past midnight, does not.
/// </summary>
public class DayRollOverTests
{
    /// <summary>The stored task list as (id, progress, state) and the stored login time.</summary>
    static (List<(int, int, int)> Tasks, string Login) Launch(string data, string clock, int frames = 30)
    {
        var r = App.Tests.Launch.Run("--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", data, "--clock", clock);
        Assert.True(r.ExitCode == 0, r.Error);
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        string Text(string key) => prefs.RootElement.GetProperty(key).GetProperty("string").GetString()!;
        var bytes = Convert.FromBase64String(Text("TaskData"));
        var flat = Enumerable.Range(0, bytes.Length / 4).Select(i => BitConverter.ToInt32(bytes, i * 4)).ToArray();
        return (Enumerable.Range(0, flat.Length / 3).Select(i => (flat[i * 3], flat[i * 3 + 1], flat[i * 3 + 2])).ToList(), Text("key_last_login_time"));
    }

    /// <summary>Progress of the shipped one-off task that wants a login on two days.</summary>
    static int NextDayLogins(List<(int Id, int Progress, int State)> tasks) => tasks.Single(t => t.Id == 2).Progress;

    [Fact]
    public void A_new_calendar_day_at_launch_starts_a_new_list_and_the_same_day_does_not()
    {
        string data = Path.Combine(App.Tests.Launch.TempDir(), "data");
        try
        {
            // The first launch, a minute and a half across midnight: one new day, not two.
            var first = Launch(data, "2026-03-02T23:59:00", frames: 90 * 60);
            Assert.Equal(4, first.Tasks.Count);
            Assert.Equal(1, NextDayLogins(first.Tasks));

            var sameDay = Launch(data, "2026-03-02T23:59:59");
            Assert.Equal(first.Tasks, sameDay.Tasks);
            Assert.Equal(first.Login, sameDay.Login);

            var nextDay = Launch(data, "2026-03-03T00:00:01");
            Assert.NotEqual(first.Login, nextDay.Login);
            Assert.Equal(2, NextDayLogins(nextDay.Tasks));

            var clockSetBack = Launch(data, "2026-03-01T12:00:00");
            Assert.NotEqual(nextDay.Login, clockSetBack.Login);
            Assert.Equal(3, NextDayLogins(clockSetBack.Tasks));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(data)!, recursive: true);
        }
    }
}
