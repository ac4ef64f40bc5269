/*
 * Exercises the host and its services end to end: saved preferences, app identity and folders,
 * seeded randomness, scripted input, asset lookup, the wall clock, and recording with replay.
 * Tests start a game, step it by frames and often relaunch it on the same data folder to see what
 * reached the disk. Preferences, app info, input, random numbers and the clock are reached through
 * static members, so they speak for the game started last. Writes happen at the end of a frame or
 * on quit, which is why a frame or a Dispose comes before the files are examined.
 */
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Input;
using Digtown.TestKit;

namespace Digtown.Engine.Tests;

public class PrefsTests
{
    [Fact]
    public void ValuesSurviveARelaunch_AndTypesDoNotMix()
    {
        using var first = TestGame.Start();
        Prefs.SetInt("Gold", 120);
        Prefs.SetFloat("Volume", 0.5f);
        Prefs.SetString("Name", "蓝色");
        // One frame is enough to flush the changed values, which clears the dirty flag.
        first.Frames(1);
        Assert.False(Prefs.IsDirty);

        using var second = first.Relaunch();
        Assert.Equal(120, Prefs.GetInt("Gold"));
        Assert.Equal(0.5f, Prefs.GetFloat("Volume"));
        Assert.Equal("蓝色", Prefs.GetString("Name"));
        // Volume was stored as a float, so asking for an int yields the supplied default, 7, and
        // no conversion takes place.
        Assert.Equal(7, Prefs.GetInt("Volume", 7));
        Assert.True(Prefs.HasKey("Name"));
        Prefs.DeleteKey("Name");
        Assert.False(Prefs.HasKey("Name"));
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("Gold"));
    }

    [Fact]
    public void AWriteCutShort_LeavesTheOldFile()
    {
        using var first = TestGame.Start();
        Prefs.SetInt("Level", 3);
        first.Frames(1);
        string file = Path.Combine(first.DataDir, Prefs.FileName);
        // A crash after the temporary file was half written, before the rename.
        File.WriteAllText(file + ".tmp", "{\"Level\": {\"int\"");

        // The leftover .tmp file is ignored on load without a warning, and the next save replaces
        // it and renames it away.
        using var second = first.Relaunch();
        Assert.Equal(3, Prefs.GetInt("Level"));
        Assert.DoesNotContain(second.Log, l => l.Type == LogType.Warning);
        Prefs.SetInt("Level", 4);
        second.Frames(1);
        Assert.Contains("4", File.ReadAllText(file));
        Assert.False(File.Exists(file + ".tmp"));
    }

    /// <summary>
    /// The cases fail at different depths: broken syntax, a root that is not an object, a bare
    /// value without its type wrapper, and a typed entry holding the wrong kind of value. One bad
    /// entry is enough to set the whole file aside.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Gold\": 5}")]
    [InlineData("{\"Gold\": {\"int\": \"five\"}}")]
    public void AnUnreadableFile_IsMovedAside_AndDefaultsApply(string content)
    {
        using var first = TestGame.Start();
        string file = Path.Combine(first.DataDir, Prefs.FileName);
        // The host is closed first because quitting can save; a later save would overwrite the
        // content planted here.
        first.Host.Dispose();
        File.WriteAllText(file, content);

        using var second = first.Relaunch();
        Assert.Equal(0, Prefs.GetInt("Gold"));
        Assert.Contains(second.Log, l => l.Type == LogType.Warning && l.Message.Contains("unreadable"));
        // The bad file is kept under a new name with a .corrupt- suffix, so its data can still be
        // examined while the normal name is free for the next save.
        Assert.Single(Directory.GetFiles(second.DataDir, Prefs.FileName + ".corrupt-*"));
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void QuitWritesPendingValues()
    {
        using var first = TestGame.Start();
        first.Frames(1);
        Prefs.SetInt("Late", 1); // changed outside a frame, then the app quits
        first.Host.Dispose();
        using var second = first.Relaunch();
        Assert.Equal(1, Prefs.GetInt("Late"));
    }
}

public class HostTests
{
    [Fact]
    public void DeviceIdIsMadeOnceAndKept()
    {
        using var first = TestGame.Start();
        string id = AppInfo.DeviceId;
        // The id is 32 lowercase hex digits, and the relaunch must read it back from the data
        // folder, not make another.
        Assert.Matches("^[0-9a-f]{32}$", id);
        using var second = first.Relaunch();
        Assert.Equal(id, AppInfo.DeviceId);
        Assert.Equal("Digtown", AppInfo.ProductName);
    }

    [Fact]
    public void DataFolder_FlagBeatsVariableBeatsXdg()
    {
        // Environment variables belong to the whole process, so the earlier value is put back in
        // the finally block even when an assertion fails.
        string? saved = Environment.GetEnvironmentVariable(AppInfo.DataDirVariable);
        try
        {
            Environment.SetEnvironmentVariable(AppInfo.DataDirVariable, "/tmp/from-env");
            Assert.Equal("/tmp/from-flag", AppInfo.ResolveDataPath("/tmp/from-flag"));
            Assert.Equal("/tmp/from-env", AppInfo.ResolveDataPath(null));
            Environment.SetEnvironmentVariable(AppInfo.DataDirVariable, null);
            Assert.EndsWith("digtown", AppInfo.ResolveDataPath(null));
        }
        finally { Environment.SetEnvironmentVariable(AppInfo.DataDirVariable, saved); }
    }

    [Fact]
    public void FramesLimitEndsTheRun()
    {
        using var game = TestGame.Start(options: new HostOptions { MaxFrames = 5 });
        game.Host.Run();
        Assert.Equal(5, Time.FrameCount);
        Assert.False(game.Host.IsRunning);
    }

    [Fact]
    public void SameSeedSameSequence()
    {
        Rand.Seed(42);
        var a = Enumerable.Range(0, 5).Select(_ => Rand.Range(0, 1000)).ToArray();
        Rand.Seed(42);
        var b = Enumerable.Range(0, 5).Select(_ => Rand.Range(0, 1000)).ToArray();
        Assert.Equal(a, b);
        // The upper bound is exclusive: Range(3, 7) gives 3 to 6. An empty range such as (3, 3)
        // returns its lower bound.
        Assert.All(Enumerable.Range(0, 1000).Select(_ => Rand.Range(3, 7)), v => Assert.InRange(v, 3, 6));
        Assert.Equal(3, Rand.Range(3, 3));
    }
}

public class InputScriptTests
{
    /// <summary>
    /// Traces a script frame by frame. Down and up show for a single frame, held lasts from the
    /// down until the up, and the position stays at its last value, so Y reads 260 from frame 2 on.
    /// Key names ignore case, as "keyup space" shows.
    /// </summary>
    [Fact]
    public void ScriptDrivesPointerKeysFocusAndQuit()
    {
        using var game = TestGame.Start();
        game.Backend.UseScript(InputScript.Parse("""
            # a short drag, a key press and a focus loss
            1 down 100 200
            2 move 120 260
            3 up
            3 key Space
            4 keyup space
            5 focus off
            6 quit
            """));
        var seen = new List<string>();
        // IsRunning is tested before the frame, so the quitting frame 6 still adds its entry and
        // the list has six.
        for (int f = 1; f <= 6 && game.Host.IsRunning; f++)
        {
            game.Frames(1);
            seen.Add($"{Input.Input.PointerDown}{Input.Input.PointerHeld}{Input.Input.PointerUp}{Input.Input.GetKeyDown(Key.Space)}{Input.Input.PointerPosition.Y}");
        }
        Assert.Equal(["TrueTrueFalseFalse200", "FalseTrueFalseFalse260", "FalseFalseTrueTrue260", "FalseFalseFalseFalse260", "FalseFalseFalseFalse260", "FalseFalseFalseFalse260"], seen);
        Assert.True(game.Host.IsPaused || !game.Host.IsRunning);
        Assert.False(game.Host.IsRunning);
    }

    [Theory]
    [InlineData("x down 1 2", "expected 'FRAME VERB")]
    [InlineData("1 jump", "unknown verb 'jump'")]
    [InlineData("1 down 5", "takes 2 values")]
    [InlineData("1 down a b", "'a' is not a number")]
    [InlineData("1 key Banana", "unknown key 'Banana'")]
    public void BadLinesAreNamed(string line, string message)
    {
        // The harmless comment line in front puts the bad line second, proving that comment lines
        // count towards the reported line number.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("# ok\n" + line, "moves.txt"));
        Assert.Contains("moves.txt:2", e.Message);
        Assert.Contains(message, e.Message);
    }
}

public class AssetTests
{
    [Fact]
    public void FilesByPath_WithOrWithoutExtension_NeverOutsideContent()
    {
        using var game = TestGame.Start();
        string dir = Path.Combine(game.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(dir, "Language"));
        // The file begins with a byte order mark, which the loaded text must not contain.
        File.WriteAllText(Path.Combine(dir, "Language", "en.xml"), "\uFEFF<texts/>");
        File.WriteAllText(Path.Combine(game.DataDir, "secret.txt"), "no");
        AppInfo.ContentPath = dir;

        Assert.Equal("<texts/>", AssetDatabase.LoadText("Language/en.xml"));
        Assert.Equal("<texts/>", AssetDatabase.LoadText("Language/en"));
        Assert.Null(AssetDatabase.LoadBytes("Language/fr"));
        // The file exists just above the content folder, so null here comes from the path being
        // refused, not from a missing file. The next line tries the same file by absolute path.
        Assert.Null(AssetDatabase.LoadText("../secret.txt"));
        Assert.Null(AssetDatabase.LoadText(Path.Combine(game.DataDir, "secret.txt")));
        Assert.True(AssetDatabase.Exists("Language/en"));

        // The factory builds a new object per call, so getting the same instance twice proves the
        // first result is cached.
        AssetDatabase.Register("Sprites/Coin", () => new object());
        Assert.Same(AssetDatabase.Load<object>("Sprites/Coin"), AssetDatabase.Load<object>("Sprites/Coin"));
        Assert.Null(AssetDatabase.Load<string>("Sprites/Nothing"));
        Assert.True(AssetDatabase.UnloadUnusedAsync().IsDone);
    }
}

public class ClockTests
{
    [Fact]
    public void HeadlessWallClockStartsWhereToldAndMovesWithFrames()
    {
        string dir = Path.Combine(Path.GetTempPath(), "digtown-test-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { Headless = true, ClockStart = new DateTime(2026, 5, 1, 23, 59, 59), DataDir = dir, FrameDuration = 0.5f };
        using var host = GameHost.Start(options);
        Assert.Equal(new DateTime(2026, 5, 1, 23, 59, 59), Clock.Now);
        // Four frames of 0.5 s add 2 s, carrying 23:59:59 over midnight to 00:00:01 the next day.
        host.RunFrames(4);
        Assert.Equal(new DateTime(2026, 5, 2, 0, 0, 1), Clock.Now);
        // The host must let go of the data folder before it is deleted. The using statement
        // disposes it a second time, which has to be harmless.
        host.Dispose();
        Directory.Delete(dir, true);
    }
}

public class RecordReplayTests
{
    /// <summary>
    /// Writes one entry per update with the pointer state and a random draw. The draw makes entries
    /// depend on the seed and on how many numbers were taken before, so a drift in either shows up.
    /// </summary>
    sealed class PointerTrail : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void Update() =>
            Seen.Add($"{Input.Input.PointerHeld}@{Input.Input.PointerPosition.X:0.#},{Input.Input.PointerPosition.Y:0.#}:{Rand.Range(0, 100)}");
    }

    [Fact]
    public void ARecordedRunReplaysToTheSameInputAndRandomness()
    {
        string file = Path.Combine(Path.GetTempPath(), "digtown-rec-" + Guid.NewGuid().ToString("N") + ".txt");
        List<string> original;
        // The recording is complete once this block disposes the game, so the file is read after
        // it.
        using (var game = TestGame.Start(options: new HostOptions { RecordPath = file, Seed = 77 }))
        {
            var trail = new SceneObject("trail").AddComponent<PointerTrail>();
            game.Frames(2).Drag(new(100, 700), new(300, 200), 6).Frames(2);
            // Setting the held key directly in the backend state, without a script, must still be
            // recorded as a key event.
            game.Backend.State.KeysHeld.Add(Key.B);
            game.Frames(1);
            original = trail.Seen.ToList();
        }
        var script = InputScript.Parse(File.ReadAllText(file));
        Assert.Equal(77, script.Seed);
        Assert.Contains(script.Events, e => e.Verb == "key" && e.Args[0] == "B");

        var options = new HostOptions { InputScriptPath = file };
        using var replay = TestGame.Start(options: options);
        // Starting with the script copies its recorded seed into the options object, which set
        // none itself.
        Assert.Equal(77, options.Seed);
        // The trail is attached before the first frame, as in the recorded run, so both take their
        // random draws in the same order.
        var again = new SceneObject("trail").AddComponent<PointerTrail>();
        replay.Frames(original.Count);
        Assert.Equal(original, again.Seen);
        File.Delete(file);
    }

    /// <summary>
    /// Changes a preference during quit itself, the latest point at which a value can still need
    /// saving.
    /// </summary>
    sealed class SavesOnQuit : Component
    {
        protected internal override void OnApplicationQuit() => Prefs.SetInt("SavedOnQuit", 1);
    }

    [Fact]
    public void A_recording_that_cannot_be_written_at_the_end_costs_only_itself()
    {
        string folder = Path.Combine(Path.GetTempPath(), "digtown-rec-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The data folder sits beside the recording folder, not inside it, so deleting that folder
        // leaves preferences writable.
        string data = folder + "-data";
        var game = TestGame.Start(options: new HostOptions { RecordPath = Path.Combine(folder, "run.txt"), DataDir = data });
        new SceneObject("saver").AddComponent<SavesOnQuit>();
        game.Frames(3);
        // The recording's folder goes away while the game runs.
        Directory.Delete(folder, true);
        // A plain file now holds the folder's name, so the folder cannot simply be recreated when
        // the recording is written.
        File.WriteAllText(folder, "");

        // Disposing is the step under test: the failed recording must end up in the error list,
        // while the quit callback and the preference save still go through.
        game.Dispose();

        Assert.Contains("SavedOnQuit", File.ReadAllText(Path.Combine(data, Prefs.FileName)));
        Assert.Contains(game.Errors, e => e.Contains("recording") && e.Contains(folder));
        File.Delete(folder);
        Directory.Delete(data, true);
    }
}
