/*
 * Checks the remote configuration plugin through the Java-style calls made on it: shipped defaults
 * answer unless a JSON file in the game's data folder overrides them. Each test starts a game,
 * registers a listener through Start, then reads values with the typed getters. Changes to the
 * file are picked up in real time away from the main thread, so the later tests wait on the wall
 * clock as well as stepping frames.
 */
using Digtown.Engine.Host;
using Digtown.Engine.Platform;
using Digtown.TestKit;

namespace Digtown.Engine.Tests.Platform;

public class RemoteConfigTests
{
    sealed class Updated(Action onCall) : JavaProxy(RemoteConfigPlugin.ListenerName)
    {
        public void onUpdated() => onCall();
    }

    static JavaClass Start(TestGame game, Action onUpdated)
    {
        // The game is taken only to make callers have one running first; its value is not used.
        _ = game;
        var config = new JavaClass(RemoteConfigPlugin.ClassName);
        config.CallStatic("init", new Updated(onUpdated));
        return config;
    }

    [Fact]
    public void Shipped_defaults_answer_and_overrides_win_key_by_key()
    {
        using var game = TestGame.Start();
        AtomicFile.WriteAllText(Path.Combine(game.DataDir, "remote_config.json"), """{ "is_level": 4, "flag": true, "name": "x" }""");
        var config = Start(game, () => { });
        Assert.Equal(2L, config.CallStatic<long>("getLong", "is_safe_level"));
        Assert.Equal(4L, config.CallStatic<long>("getLong", "is_level"));
        Assert.True(config.CallStatic<bool>("getBoolean", "flag"));
        Assert.Equal("x", config.CallStatic<string>("getString", "name"));
        Assert.Equal(0L, config.CallStatic<long>("getLong", "missing"));
        // The source tells where an answer came from: 0 for an unknown key, 1 for a shipped
        // default, 2 for an override.
        Assert.Equal([0, 1, 2], new[] { "missing", "is_safe_level", "is_level" }.Select(k => config.CallStatic<int>("getValueSource", k)));
    }

    [Fact]
    public void A_changed_override_file_is_noticed_and_reported_on_another_thread()
    {
        using var game = TestGame.Start();
        using var updated = new ManualResetEventSlim();
        int mainThread = Environment.CurrentManagedThreadId, calledOn = mainThread;
        var config = Start(game, () => { calledOn = Environment.CurrentManagedThreadId; updated.Set(); });
        Assert.Equal(2L, config.CallStatic<long>("getLong", "game_int_backhome"));

        AtomicFile.WriteAllText(RemoteConfigPlugin.OverridePath, """{ "game_int_backhome": 5 }""");
        // The main thread is blocked here and runs no frames, so the callback cannot be relying on
        // the game loop.
        Assert.True(updated.Wait(TimeSpan.FromSeconds(10)), "onUpdated was not called");
        Assert.NotEqual(mainThread, calledOn);
        Assert.Equal(5L, config.CallStatic<long>("getLong", "game_int_backhome"));
    }

    /// <summary>
    /// The surrogate cases are JSON escapes for half a pair, once in a value and once in a key. The
    /// last two are an unclosed object and an empty file.
    /// </summary>
    [Theory]
    [InlineData("""{ "is_level": [1, 2] }""", "only numbers, strings and booleans")]
    [InlineData("""{ "is_level": "\uD800" }""", "not valid text")]
    [InlineData("""{ "\uDC00": 1 }""", "not valid text")]
    [InlineData("""{ "is_level": 1""", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    public void A_broken_override_file_keeps_the_old_values_and_logs_once_on_the_main_thread(string broken, string error)
    {
        using var game = TestGame.Start();
        AtomicFile.WriteAllText(Path.Combine(game.DataDir, "remote_config.json"), """{ "is_level": 4 }""");
        var config = Start(game, () => { });
        AtomicFile.WriteAllText(RemoteConfigPlugin.OverridePath, broken);
        // Frames can pass far faster than real time, so each check sleeps a little to let the file
        // poll come round.
        game.Until("error logged", () => { Thread.Sleep(5); return game.Errors.Any(e => e.Contains(error)); });
        // Several more polls meet the same broken file; the single error at the end shows they do
        // not log it again.
        Thread.Sleep(4 * RemoteConfigPlugin.PollMilliseconds);
        game.Frames(2);
        Assert.Equal(4L, config.CallStatic<long>("getLong", "is_level"));
        Assert.Single(game.Errors, e => e.Contains("RemoteConfig"));
    }
}
