/*
 * Checks the game's log: how lines are stamped and tagged, which ones are passed to callbacks, and
 * how they gather in a buffer or a file. Each test that needs a running game goes through
 * StartLog, which fixes the clock and collects what a callback hears in a list. Tests then compare
 * that list, Log.BufferText or the written file with exact text. Log is static, so its switches
 * and cache size outlive a single call and are set again for each of those tests.
 */
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Game.Framework;
using Digtown.TestKit;

namespace Digtown.Game.Tests.Framework;

public class LogTests
{
    /// <summary>
    /// Sets the clock first, so that stamps read 14:05:09, then the switches and the size, and only
    /// then initializes the log and registers the callback. The list is filled by that callback, so
    /// it holds lines in the order they were logged.
    /// </summary>
    static TestGame StartLog(List<(string line, string? stack, int level)> heard, int cacheSize = 1024)
    {
        var game = TestGame.Start();
        game.Clock.Now = new DateTime(2021, 3, 4, 14, 5, 9);
        Log.EnabledInfo = Log.EnabledWaring = Log.EnabledError = Log.LogCallback = true;
        Log.CacheSize = cacheSize;
        Log.Initialize();
        Log.RegisterLogCallback((line, stack, level) => heard.Add((line, stack, level)));
        return game;
    }

    [Fact]
    public void Lines_are_stamped_tagged_and_handed_on_with_their_level()
    {
        var heard = new List<(string line, string? stack, int level)>();
        using var game = StartLog(heard);
        Log.Waring("x");
        // The context argument leaves no trace in the line, and the number is turned into text.
        Log.Info(42, context: "ignored");
        // A null message still makes a line: the tag, a space and nothing after it.
        Log.Error(null);
        // Neither the callback nor the buffer receives this one, though all the switches set in
        // StartLog are on.
        Log.Debug("never");
        Assert.Equal(
        [
            ("[14:05:09] [Warring] x", null, 2),
            ("[14:05:09] [Info] 42", null, 3),
            ("[14:05:09] [Error] ", null, 0),
        ], heard);
        Assert.Equal("[14:05:09] [Warring] x\n[14:05:09] [Info] 42\n[14:05:09] [Error] \n", Log.BufferText);
    }

    [Fact]
    public void A_disabled_level_touches_nothing()
    {
        var heard = new List<(string line, string? stack, int level)>();
        using var game = StartLog(heard);
        Log.EnabledInfo = false;
        Log.Info("quiet");
        Assert.Empty(heard);
        Assert.Equal("", Log.BufferText);
    }

    [Fact]
    public void Engine_errors_and_exceptions_are_captured_with_their_stack_but_warnings_are_not()
    {
        var heard = new List<(string line, string? stack, int level)>();
        using var game = StartLog(heard);
        // The engine's warning and info must leave no trace, so the two entries expected below
        // come from the later writes.
        EngineLog.Warning("engine warning");
        EngineLog.Info("engine info");
        EngineLog.Write(LogType.Exception, "boom", "at Somewhere()");
        EngineLog.Write(LogType.Assert, "held", "at Check()");
        Assert.Equal(
        [
            ("[14:05:09] [Exception] boom", "at Somewhere()", 0),
            ("[14:05:09] [Assert] held", "at Check()", 1),
        ], heard);
        // In the buffer a stack trace follows its message on a line of its own, without a stamp;
        // the callback gets it as a separate argument.
        Assert.Equal("[14:05:09] [Exception] boom\nat Somewhere()\n[14:05:09] [Assert] held\nat Check()\n", Log.BufferText);
    }

    [Fact]
    public void The_buffer_is_emptied_before_an_append_once_it_is_over_the_limit()
    {
        var heard = new List<(string line, string? stack, int level)>();
        // Each line here is 20 characters, so the limit of 30 falls between one line and two.
        using var game = StartLog(heard, cacheSize: 30);
        Log.Info("a"); // 20 chars with the line break
        Log.Info("b"); // 40: over the limit now
        Assert.Equal(40, Log.BufferText.Length);
        // The size is tested before appending: 20 was not over 30, so "b" was added and made 40.
        // Now 40 is over, so the buffer is emptied and holds "c" alone.
        Log.Info("c");
        Assert.Equal("[14:05:09] [Info] c\n", Log.BufferText);
    }

    /// <summary>
    /// In the template "name" gives way to the product and "T" to the time. Year, hour and minute
    /// take two digits while month and day are not padded. The hour is on a 12-hour clock with no
    /// morning or afternoon mark, so 15:07 becomes 03_07 and 0:59 becomes 12_59.
    /// </summary>
    [Theory]
    [InlineData("name_game_log_T.txt", 2021, 3, 4, 15, 7, "Digtown_game_log_21_3_4_03_07.txt")]
    [InlineData("name_game_log_T.txt", 2030, 11, 25, 0, 59, "Digtown_game_log_30_11_25_12_59.txt")]
    public void File_names_take_the_product_name_and_the_time(string template, int y, int mo, int d, int h, int mi, string expected) =>
        Assert.Equal(expected, Log.MakeFileName(template, "Digtown", new DateTime(y, mo, d, h, mi, 0)));

    [Fact]
    public void Writing_a_file_replaces_an_old_one_and_receives_every_line()
    {
        var heard = new List<(string line, string? stack, int level)>();
        using var game = StartLog(heard);
        // This time decides the file name, so it must be set before WriteLog is switched on.
        game.Clock.Now = new DateTime(2021, 3, 4, 15, 7, 0);
        string path = Path.Combine(AppInfo.DataPath, "Digtown_game_log_21_3_4_03_07.txt");
        // An old file of the same name is put in place first; its text must be gone from the final
        // result.
        File.WriteAllText(path, "old content");
        Log.WriteLog = true;
        Assert.Equal("Digtown_game_log_21_3_4_03_07.txt", Log.LogFileName);
        Log.Info("one");
        Log.Waring("two");
        // Writing is ended before the file is read back, and afterwards the buffer must hold no
        // leftover line.
        Log.WriteLog = false;
        Assert.Equal("[15:07:00] [Info] one\n[15:07:00] [Warring] two\n", File.ReadAllText(path));
        Assert.Equal("", Log.BufferText);
    }
}
