/*
 * Exercises GameDataManager, which keeps named byte entries and writes them to one file in the
 * game's data folder. StartStore registers the data kinds and initializes the manager, and the
 * save file has been read by the time it returns, so a test that needs a file writes it first.
 * FileOf and FileWithCount build the expected or damaged bytes without the store: a count, then
 * pairs of name and blob. CounterData is a small registered kind whose counters show which of its
 * hooks the store called.
 */
using Digtown.Game.App;
using Digtown.Game.Framework;

namespace Digtown.Game.Tests.Data;

/// <summary>A data kind of the setting group that keeps one int, for driving the store.</summary>
[RegisterGameData(GameDataType.SettingData)]
sealed class CounterData : BaseGameData<CounterData>
{
    public int Value;
    /// <summary>
    /// These count hook calls on one instance and are not written to the stream, so the instance
    /// made after a relaunch starts again from zero.
    /// </summary>
    public int Created, Loaded, Cleared;

    /// <summary>
    /// 100 differs from the 0 that ClearData sets, so a created instance can be told from a cleared
    /// one.
    /// </summary>
    protected override void OnCreateData()
    {
        Created++;
        Value = 100;
    }

    /// <summary>
    /// Must mirror OnSaveStreamProgress: one int of four bytes, so 100 is stored as 100, 0, 0, 0.
    /// </summary>
    protected override void OnLoadStreamProgress(Stream stream) => Value = Util.ReadInt(stream);
    protected override void OnDataLoadFinish() => Loaded++;
    protected override void OnSaveStreamProgress(Stream stream) => Util.WriteInt(stream, Value);

    public override void ClearData()
    {
        Cleared++;
        Value = 0;
    }
}

public class SaveStoreTests
{
    /// <summary>
    /// The initializer is passed as a delegate, so building this entry makes no CounterData, and
    /// the tests and both launches can share it.
    /// </summary>
    static readonly ScriptEntry CounterEntry =
        new(typeof(CounterData), initializeInstance: () => BaseGameData<CounterData>.InitializeInstance());

    /// <summary>Starts the store as the manager container would, with the given kinds registered.</summary>
    static GameDataManager StartStore(params ScriptEntry[] kinds)
    {
        // Registration comes first, so that the kinds are known when the store initializes.
        ScriptManager.Instance.Initialize([ScriptEntry.ScriptManager<GameDataManager>(), .. kinds]);
        var store = (GameDataManager)ScriptEntry.ScriptManager<GameDataManager>().CreateInstance!(null);
        store.OnInitialize();
        return store;
    }

    static byte[] FileOf(params (string Name, byte[] Bytes)[] entries) => FileWithCount(entries.Length, entries);

    /// <summary>
    /// Takes the count apart from the entries so that a test can state a wrong one: a count of 2
    /// with one entry promises a second that never comes.
    /// </summary>
    static byte[] FileWithCount(int count, params (string Name, byte[] Bytes)[] entries)
    {
        var s = new MemoryStream();
        Util.WriteInt(s, count);
        foreach (var (name, bytes) in entries)
        {
            Util.WriteString(s, name);
            Util.WriteByteArray(s, bytes);
        }
        return s.ToArray();
    }

    static string SavePath(DataFixture f) => Path.Combine(f.Game.DataDir, "GameData");

    [Fact]
    public void An_empty_store_writes_a_count_of_zero_and_leaves_no_temporary_file()
    {
        using var f = new DataFixture();
        var store = StartStore();
        Assert.False(store.ExistDataFile());
        store.WriteToFile();
        Assert.Equal(new byte[4], File.ReadAllBytes(SavePath(f)));
        // The wildcard matches longer names too, so a leftover file with a suffix would appear as
        // a second name.
        Assert.Equal(["GameData"], Directory.GetFiles(f.Game.DataDir, "GameData*").Select(Path.GetFileName));
        Assert.Contains(f.Lines, l => l.Line.EndsWith("写入数据完毕:" + SavePath(f)));
    }

    [Fact]
    public void Entries_no_kind_registers_are_carried_over_unchanged()
    {
        using var f = new DataFixture();
        // The empty blob has to survive as an entry of length zero. The files are compared byte
        // for byte, so the order of the entries must hold as well.
        byte[] file = FileOf(("Old", [1, 2, 3]), ("Empty", []));
        File.WriteAllBytes(SavePath(f), file);
        var store = StartStore();
        Assert.Equal([1, 2, 3], store.FindData("Old"));
        store.Save();
        store.WriteToFile();
        Assert.Equal(file, File.ReadAllBytes(SavePath(f)));
    }

    /// <summary>
    /// Each case begins with a readable entry Kept holding 7, which must outlive the damage. The
    /// last two add a second entry by hand: its name, then a blob length of 2147483647 in one case
    /// and -2 in the other.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "count says 2, one entry", FileWithCount(2, ("Kept", [7])) },
        { "count larger than the bytes left", FileWithCount(1000, ("Kept", [7])) },
        { "same name twice", FileOf(("Kept", [7]), ("Kept", [8])) },
        { "blob longer than the file", [.. FileWithCount(2, ("Kept", [7])), 4, 0, 0, 0, (byte)'N', (byte)'e', (byte)'x', (byte)'t', 0xFF, 0xFF, 0xFF, 0x7F] },
        { "negative blob length", [.. FileWithCount(2, ("Kept", [7])), 1, 0, 0, 0, (byte)'N', 0xFE, 0xFF, 0xFF, 0xFF] },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_deleted_and_what_was_read_is_written_to_the_next_file(string why, byte[] file)
    {
        using var f = new DataFixture();
        File.WriteAllBytes(SavePath(f), file);
        var store = StartStore();
        Assert.False(store.ExistDataFile(), why);
        Assert.Contains(f.Warnings, w => w.EndsWith("数据损坏,需要重新创建数据!"));
        // For the repeated name this means that the first blob, 7, stays and the later 8 is
        // dropped.
        Assert.Equal([7], store.FindData("Kept"));
        store.WriteToFile();
        // The count is written anew from the entries that were kept, so it is 1 whatever the
        // damaged file claimed.
        Assert.Equal(FileOf(("Kept", [7])), File.ReadAllBytes(SavePath(f)));
    }

    /// <summary>
    /// No entries follow either count: -1 is negative, and int.MaxValue cannot fit in the zero
    /// bytes that are left.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_bad_entry_count_is_corruption(int count)
    {
        using var f = new DataFixture();
        File.WriteAllBytes(SavePath(f), FileWithCount(count));
        var store = StartStore();
        Assert.False(store.ExistDataFile());
        Assert.Contains(f.Warnings, w => w.EndsWith("数据损坏,需要重新创建数据!"));
    }

    [Fact]
    public void A_save_file_beyond_the_size_limit_is_refused_without_reading_it()
    {
        using var f = new DataFixture();
        // The block closes the file before the store has to open it.
        using (var file = File.Create(SavePath(f)))
        {
            file.Write(FileWithCount(1));
            // One entry named A with a blob length of 0x5FFFFFF0, or 1,610,612,720 bytes, which is
            // itself more than the file holds.
            file.Write([1, 0, 0, 0, (byte)'A', 0xF0, 0xFF, 0xFF, 0x5F]);
            // Extends the file without building 1.5 GB in memory.
            file.SetLength(1_500_000_000);
        }
        var store = StartStore();
        Assert.False(store.ExistDataFile());
        // The closing warning is the same as for other damage, so this line, which names the
        // limit, is what shows that the size check refused the file.
        Assert.Contains(f.Lines, l => l.Line.Contains("more than the " + GameDataManager.MaxFileBytes + " allowed"));
        Assert.Contains(f.Warnings, w => w.EndsWith("数据损坏,需要重新创建数据!"));
    }

    [Fact]
    public void A_registered_kind_is_created_once_loaded_after_a_relaunch_and_rebuilt_only_when_forced()
    {
        using (var f = new DataFixture())
        {
            var store = StartStore(CounterEntry);
            var counter = (CounterData)store.FindDataInstance(nameof(CounterData))!;
            // CounterData is marked as SettingData, so asking for another group must leave it
            // alone.
            store.CreateOrLoad(GameDataType.ProfileData);
            Assert.Equal(0, counter.Created);
            store.CreateOrLoad(GameDataType.SettingData);
            Assert.Equal((1, 100), (counter.Created, counter.Value));
            // Creating a kind also puts its bytes into the store, with no call to Save.
            Assert.Equal([100, 0, 0, 0], store.FindData(nameof(CounterData)));

            counter.Value = 5;
            // An entry exists already, so without force the create hook does not run again and the
            // 5 set above is kept for saving.
            store.Create(nameof(CounterData), false);
            Assert.Equal(1, counter.Created);
            // Save turns the live instance into bytes in the store, and WriteToFile then puts
            // those on disk. In the other order the file would still hold 100.
            store.Save(GameDataType.SettingData);
            store.WriteToFile();

            var relaunched = f.Game.Relaunch();
            var again = StartStore(CounterEntry);
            var loaded = (CounterData)again.FindDataInstance(nameof(CounterData))!;
            Assert.NotSame(counter, loaded);
            again.CreateOrLoad(GameDataType.SettingData);
            // The stored entry is loaded instead of created, so the create hook has not run on
            // this new instance.
            Assert.Equal((0, 1, 5), (loaded.Created, loaded.Loaded, loaded.Value));

            // Force runs the create hook on the same instance and replaces the stored 5 with 100.
            again.Create(nameof(CounterData), true);
            Assert.Equal((1, 100), (loaded.Created, loaded.Value));
            Assert.Equal([100, 0, 0, 0], again.FindData(nameof(CounterData)));

            // Clearing drops the entry and also resets the live instance through ClearData, hence
            // 0 and not 100.
            again.Clear(nameof(CounterData));
            Assert.False(again.ExistData(nameof(CounterData)));
            Assert.Equal(0, loaded.Value);
            relaunched.Dispose();
        }
    }

    [Fact]
    public void Saving_the_game_announces_it_saves_every_kind_and_writes_the_file()
    {
        using var f = new DataFixture();
        var store = StartStore(CounterEntry);
        store.CreateOrLoad(GameDataType.SettingData);
        ((CounterData)store.FindDataInstance(nameof(CounterData))!).Value = 8;
        int announced = 0;
        MsgCenter.Instance.Add(EventList.SaveGame, _ => announced++);
        // The 8 was set straight on the instance while the store still held 100, so it reaches the
        // file only if this one call both saves the kinds and writes to disk.
        GameUtil.SaveGame();
        Assert.Equal(1, announced);
        Assert.Equal(FileOf((nameof(CounterData), [8, 0, 0, 0])), File.ReadAllBytes(SavePath(f)));
    }

    [Fact]
    public void A_marked_class_without_the_data_base_is_passed_over()
    {
        using var f = new DataFixture();
        var store = StartStore(ScriptEntry.Of(typeof(Digtown.Game.Data.LevelData)));
        Assert.Null(store.FindDataInstance("LevelData"));
        // Even a forced create over the whole store adds no entry for this class, so the file is a
        // bare count of zero.
        store.Create(true);
        store.WriteToFile();
        Assert.Equal(new byte[4], File.ReadAllBytes(SavePath(f)));
    }
}
