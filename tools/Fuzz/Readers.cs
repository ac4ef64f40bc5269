/*
 * Defines the readers a fuzzing loop can drive, each wrapping one kind of outside input. Building
 * a reader copies the shipped content into a private folder, starts a headless game there and
 * prepares good seed inputs. Each call to Feed then turns one mutated input into Accepted or
 * Refused, and an exception that escapes is the sign of a fault. One game serves a reader's whole
 * run, so the Feed methods clear, restore or rebuild the state that the next verdict depends on.
 * Dispose stops the game and removes the folders.
 */
using System.Text;
using Digtown.Content;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Input;
using Digtown.Engine.Platform;
using Digtown.Game.Activities;
using Digtown.Game.App;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.StagePlay;

namespace Digtown.Fuzz;

/// <summary>What a reader did with an input: took it, or refused it the way it should.</summary>
public enum Outcome { Accepted, Refused }

/// <summary>
/// One reader of outside input, fed inside a headless game of its own. <see cref="Feed"/>
/// returns how the reader took the input; anything it throws is a fault (the reader let the
/// input do what it must not). Seeds are good inputs the mutations start from.
/// </summary>
public abstract class Reader : IDisposable
{
    /// <summary>
    /// The folders are made and filled before the host starts, because the host is given their
    /// paths. Subclass field initialisers run before this constructor, so seeds that need Shipped
    /// or the running game must be set in the subclass constructor body, which runs after it. Pass
    /// content as true when the reader needs the game content installed.
    /// </summary>
    protected Reader(bool content = false)
    {
        DataDir = Temp("digtown-fuzz-data-");
        ContentDir = Temp("digtown-fuzz-content-");
        CopyTree(Path.Combine(AppContext.BaseDirectory, "content"), ContentDir);
        EngineLog.EchoToConsole = false;
        Host = GameHost.Start(new HostOptions { Headless = true, DataDir = DataDir, ContentDir = ContentDir, Seed = 1 });
        if (content) GameContent.Install(Host);
    }

    public abstract string Name { get; }
    /// <summary>Text formats get the text mutations too.</summary>
    public abstract bool IsText { get; }
    /// <summary>
    /// Order matters: Feed is given a position in this list, and some readers choose the file to
    /// overwrite by it.
    /// </summary>
    public abstract IReadOnlyList<byte[]> Seeds { get; }
    /// <summary>
    /// The seed is the index in Seeds of the input the mutation started from, not a random seed.
    /// Implementations catch just the exception that means a proper refusal and let others through.
    /// </summary>
    public abstract Outcome Feed(int seed, byte[] input);

    protected GameHost Host { get; }
    protected string DataDir { get; }
    protected string ContentDir { get; }

    /// <summary>
    /// Reads the reader's private copy, so call it before WriteContent has replaced that file; the
    /// constructors do so to keep the good bytes.
    /// </summary>
    protected byte[] Shipped(string relative) => File.ReadAllBytes(Path.Combine(ContentDir, relative));

    /// <summary>Writes a content file and makes the asset database read it afresh.</summary>
    protected void WriteContent(string relative, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(ContentDir, relative), bytes);
        AssetDatabase.UnloadUnusedAsync();
    }

    public virtual void Dispose()
    {
        // The game stops first, so it is no longer running when its folders are deleted.
        Host.Dispose();
        Directory.Delete(DataDir, true);
        Directory.Delete(ContentDir, true);
    }

    /// <summary>In memory where the system has such a folder: every save flushes to disk, and thousands of them are slow on a real one.</summary>
    static string Temp(string prefix)
    {
        string root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        // The GUID gives each reader its own folder, so readers alive at the same time do not
        // share files.
        string dir = Path.Combine(root, prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    static void CopyTree(string from, string to)
    {
        // Keeps the layout below the root: Stages/Solutions/Stage01.txt lands at the same relative
        // path. Only files are listed, so empty folders are not recreated, and File.Copy throws if
        // a target exists, so the destination must be fresh.
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Holds factories rather than readers, because building one copies the content and starts a
    /// game. The keys are the names the --reader argument accepts and equal each reader's Name; a
    /// new reader can be chosen only once it is listed here.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<Reader>> All = new Dictionary<string, Func<Reader>>
    {
        ["config"] = () => new ConfigTables(),
        ["savestore"] = () => new SaveStore(),
        ["prefs"] = () => new Preferences(),
        ["remote"] = () => new RemoteSettings(),
        ["stage"] = () => new StageFiles(),
        ["language"] = () => new LanguageFiles(),
        ["script"] = () => new InputScripts(),
        ["frames"] = () => new DebugFrames(),
    };
}

/// <summary>The design tables: a damaged table raises its read error to the first lookup and keeps the records before the damage.</summary>
sealed class ConfigTables : Reader
{
    /// <summary>
    /// A row's position ties together the file under Configs, its loader and its seed. The type
    /// name doubles as the file name. The count a loader returns is ignored; the lookup is what
    /// makes the table load.
    /// </summary>
    static readonly (string Name, Func<int> Load)[] Tables =
    [
        (nameof(AssetsConfig), () => ConfigMgr.Instance.GetAllConfig<AssetsConfig>().Length),
        (nameof(AttrConfig), () => ConfigMgr.Instance.GetAllConfig<AttrConfig>().Length),
        (nameof(BallConfig), () => ConfigMgr.Instance.GetAllConfig<BallConfig>().Length),
        (nameof(BallGlobalConfig), () => ConfigMgr.Instance.GetAllConfig<BallGlobalConfig>().Length),
        (nameof(BubbleConfig), () => ConfigMgr.Instance.GetAllConfig<BubbleConfig>().Length),
        (nameof(BuildsConfig), () => ConfigMgr.Instance.GetAllConfig<BuildsConfig>().Length),
        (nameof(FragmentConfig), () => ConfigMgr.Instance.GetAllConfig<FragmentConfig>().Length),
        (nameof(HeadConfig), () => ConfigMgr.Instance.GetAllConfig<HeadConfig>().Length),
        (nameof(NameConfig), () => ConfigMgr.Instance.GetAllConfig<NameConfig>().Length),
        (nameof(NecklaceConfig), () => ConfigMgr.Instance.GetAllConfig<NecklaceConfig>().Length),
        (nameof(RoleskinsConfig), () => ConfigMgr.Instance.GetAllConfig<RoleskinsConfig>().Length),
        (nameof(StageConfig), () => ConfigMgr.Instance.GetAllConfig<StageConfig>().Length),
        (nameof(TaskConfig), () => ConfigMgr.Instance.GetAllConfig<TaskConfig>().Length),
        (nameof(UiConfig), () => ConfigMgr.Instance.GetAllConfig<UiConfig>().Length),
    ];

    readonly byte[][] _seeds;

    /// <summary>
    /// Built in the order of Tables, so _seeds[3] is the good BallGlobalConfig file and Feed(3,
    /// ...) damages that same table.
    /// </summary>
    public ConfigTables() => _seeds = Tables.Select(t => Shipped("Configs/" + t.Name)).ToArray();

    public override string Name => "config";
    public override bool IsText => false;
    public override IReadOnlyList<byte[]> Seeds => _seeds;

    public override Outcome Feed(int seed, byte[] input)
    {
        var table = Tables[seed];
        WriteContent("Configs/" + table.Name, input);
        // Drops tables loaded earlier, so the lookup below has to read the bytes just written.
        ConfigMgr.Instance.ClearConfig();
        var outcome = Outcome.Accepted;
        // Only InvalidDataException counts as a refusal. Another exception here, or any from the
        // second lookup, leaves Feed as a fault.
        try { table.Load(); }
        catch (InvalidDataException) { outcome = Outcome.Refused; }
        // Whatever happened, the table answers from then on.
        table.Load();
        // Puts the good file back so the next input, which may belong to another table, meets one
        // damaged file and not two.
        WriteContent("Configs/" + table.Name, _seeds[seed]);
        return outcome;
    }
}

/// <summary>The save store's file: any damage is corruption, the file goes, the store carries on and writes.</summary>
sealed class SaveStore : Reader
{
    readonly byte[][] _seeds;

    public SaveStore()
    {
        ScriptManager.Instance.Initialize([ScriptEntry.ScriptManager<GameDataManager>()]);
        _seeds =
        [
            FileOf(),
            FileOf(("SettingData", [1, 2, 3]), ("ProfileData", Encoding.UTF8.GetBytes("金币 120"))),
            FileOf(("LevelData", new byte[300]), ("A", []), ("B", [9])),
        ];
    }

    /// <summary>
    /// Writes the count, then each name with its bytes, through the game's own Util writers. With
    /// no entries the result is just a count of zero, the smallest good file.
    /// </summary>
    static byte[] FileOf(params (string Name, byte[] Bytes)[] entries)
    {
        var s = new MemoryStream();
        Util.WriteInt(s, entries.Length);
        foreach (var (name, bytes) in entries)
        {
            Util.WriteString(s, name);
            Util.WriteByteArray(s, bytes);
        }
        return s.ToArray();
    }

    public override string Name => "savestore";
    public override bool IsText => false;
    public override IReadOnlyList<byte[]> Seeds => _seeds;

    public override Outcome Feed(int seed, byte[] input)
    {
        string path = Path.Combine(DataDir, GameDataManager.FileName);
        File.WriteAllBytes(path, input);
        // A new store for each input, so nothing loaded from the previous one can hide how this
        // file was read.
        var store = (GameDataManager)ScriptEntry.ScriptManager<GameDataManager>().CreateInstance!(null);
        try
        {
            store.OnInitialize();
            // Must be checked before WriteToFile, which would put a file back at this path and
            // make a refused input look accepted.
            bool kept = File.Exists(path);
            store.WriteToFile();
            return kept ? Outcome.Accepted : Outcome.Refused;
        }
        finally { store.Destroy(); }
    }
}

/// <summary>The preferences file: every entry that reads is kept, and what is written back reads back the same.</summary>
sealed class Preferences : Reader
{
    /// <summary>
    /// These are raw literals, so the \n stays a backslash and an n for the JSON reader to
    /// unescape. NaN is written as a string because JSON has no such number.
    /// </summary>
    readonly byte[][] _seeds =
    [
        Encoding.UTF8.GetBytes("""
            {
              "Gold": {"int": 120}, "Diamond": {"int": 30}, "StageLevel": {"int": 3},
              "Volume": {"float": 0.5}, "Odd": {"float": "NaN"}, "Language": {"string": "cn"},
              "BulidIDs": {"string": "AQAAAAIAAAA="}, "key_last_login_time": {"string": "2026/3/2 9:00:00"},
              "Name": {"string": "蓝色的\n小镇"}
            }
            """),
        Encoding.UTF8.GetBytes("""{"A": {"int": -1}, "B": {"string": ""}}"""),
    ];

    public override string Name => "prefs";
    public override bool IsText => true;
    public override IReadOnlyList<byte[]> Seeds => _seeds;

    public override Outcome Feed(int seed, byte[] input)
    {
        string path = Path.Combine(DataDir, Prefs.FileName);
        // Clears the copies set aside for earlier inputs, so they do not pile up over a long run.
        foreach (string old in Directory.GetFiles(DataDir, Prefs.FileName + ".corrupt-*")) File.Delete(old);
        File.WriteAllBytes(path, input);
        Prefs.Open(path);
        // Taken right after Open: a missing file means it was moved aside as unreadable. Save
        // writes a file here again, so the check cannot wait.
        bool movedAside = !File.Exists(path);
        var kept = Prefs.Serialize();
        // Setting and deleting a key touches the store but leaves its values as they were, so Save
        // has something to write and the comparison with kept still holds.
        Prefs.SetInt("\u0001fuzz", 1);
        Prefs.DeleteKey("\u0001fuzz");
        Prefs.Save();
        Prefs.Open(path);
        if (!File.Exists(path)) throw new InvalidOperationException("the file the preferences wrote themselves did not read back");
        // Compares serialized bytes, so a changed order of entries would count as a fault just as
        // a changed value does.
        if (!Prefs.Serialize().AsSpan().SequenceEqual(kept)) throw new InvalidOperationException("the values read back differ from those written");
        return movedAside ? Outcome.Refused : Outcome.Accepted;
    }
}

/// <summary>The remote settings file: a bad one keeps the previous values and says why.</summary>
sealed class RemoteSettings : Reader
{
    readonly byte[][] _seeds;

    public RemoteSettings() => _seeds = [Shipped("Settings/remote_config.json"), Encoding.UTF8.GetBytes("""{ "is_level": 4, "flag": true, "name": "x" }""")];

    public override string Name => "remote";
    public override bool IsText => true;
    public override IReadOnlyList<byte[]> Seeds => _seeds;

    public override Outcome Feed(int seed, byte[] input)
    {
        // GetString turns invalid UTF-8 into replacement characters instead of throwing, so broken
        // bytes still reach the parser as text.
        var values = RemoteConfigPlugin.Parse(Encoding.UTF8.GetString(input), "fuzz", out string? error);
        // The two null tests are equal when both results are set or both are missing; exactly one
        // of them must be null.
        if ((values == null) == (error == null)) throw new InvalidOperationException("a parse gave values and an error, or neither");
        return values == null ? Outcome.Refused : Outcome.Accepted;
    }
}

/// <summary>Stage files: a bad one is refused naming file and field, and nothing it says sizes anything without bound.</summary>
sealed class StageFiles : Reader
{
    readonly byte[][] _seeds;

    /// <summary>
    /// Sorted because GetFiles promises no order, and a seed index should mean the same stage from
    /// run to run.
    /// </summary>
    public StageFiles() : base(content: true) =>
        _seeds = Directory.GetFiles(Path.Combine(ContentDir, "Stages"), "*.json").Order().Select(File.ReadAllBytes).ToArray();

    public override string Name => "stage";
    public override bool IsText => true;
    public override IReadOnlyList<byte[]> Seeds => _seeds;

    public override Outcome Feed(int seed, byte[] input)
    {
        try
        {
            // The path is only a label here, since the text is passed in and no such file is
            // written.
            var root = StageLoader.Build("Stages/Fuzz.json", Encoding.UTF8.GetString(input));
            SceneObject.Destroy(root);
            return Outcome.Accepted;
        }
        catch (StageFileException) { return Outcome.Refused; }
        finally { Host.RunFrame(); }
    }
}

/// <summary>Language files and the language list: a bad one leaves the texts that were there.</summary>
sealed class LanguageFiles : Reader
{
    const string Folder = "Language";
    readonly byte[][] _seeds;

    public LanguageFiles()
    {
        Game.Framework.Log.EnabledError = Game.Framework.Log.EnabledWaring = true;
        I18NMgr.Initialize();
        // The language list must stay first, because Feed treats index 0 as the list and the
        // others as language files.
        _seeds = [Shipped($"{Folder}/LanguageSetting.xml"), Shipped($"{Folder}/Language_en.xml"), Shipped($"{Folder}/Language_cn.xml")];
    }

    public override string Name => "language";
    public override bool IsText => true;
    public override IReadOnlyList<byte[]> Seeds => _seeds;

    public override Outcome Feed(int seed, byte[] input)
    {
        if (seed == 0)
        {
            WriteContent($"{Folder}/LanguageSetting.xml", input);
            I18NMgr.RefreshLanguageListInfo();
            bool listed = I18NMgr.LanguageListInfo.Length > 0;
            // Restores the good list and reads it again, because the other branch looks up cn in
            // it.
            WriteContent($"{Folder}/LanguageSetting.xml", _seeds[0]);
            I18NMgr.RefreshLanguageListInfo();
            return listed ? Outcome.Accepted : Outcome.Refused;
        }
        WriteContent($"{Folder}/Fuzz.xml", input);
        I18NMgr.ChangeLanguage(new I18NMgr.LanguageInfo("fz", "Fuzz", "Fuzz"));
        bool took = I18NMgr.CurrentLanguage?.Name == "fz";
        // Going back to cn keeps the check above honest: if fz stayed current, a later refused
        // file would look accepted.
        I18NMgr.ChangeLanguage(I18NMgr.FindLanguage("cn") ?? throw new InvalidOperationException("the shipped list lost cn"));
        return took ? Outcome.Accepted : Outcome.Refused;
    }
}

/// <summary>Input scripts: a bad line is refused with file and line when read; a script that reads plays without error.</summary>
sealed class InputScripts : Reader
{
    readonly byte[][] _seeds;

    public InputScripts() => _seeds =
    [
        Shipped("Stages/Solutions/Stage01.txt"),
        Encoding.UTF8.GetBytes("# seed: 5\n# frame-time: 0.02\n1 down 10 20\n2 move 11.5 -3\n3 up\n4 key Space\n5 keyup space\n6 wheel -1.5\n7 gyro 0.1 0 -2\n8 touch 1 5 5\n9 lift 1\n10 focus off\n11 focus on\n12 quit\n"),
    ];

    public override string Name => "script";
    public override bool IsText => true;
    public override IReadOnlyList<byte[]> Seeds => _seeds;

    public override Outcome Feed(int seed, byte[] input)
    {
        InputScript script;
        // Only parsing sits in the try. A FormatException while the script plays is a fault, since
        // a script that parsed must play.
        try { script = InputScript.Parse(Encoding.UTF8.GetString(input), "fuzz.txt"); }
        catch (FormatException) { return Outcome.Refused; }
        var player = new InputScriptPlayer(script);
        var state = new InputState();
        bool focused = true, quit = false;
        // Applies each frame number once, in order of first appearance: events on frames 1, 1 and
        // 5 give two calls. Gaps cost nothing, so a mutated, huge frame number is cheap, and the
        // cap of 2000 bounds long scripts. A quit event does not end the loop.
        foreach (int frame in script.Events.Select(e => e.Frame).Distinct().Take(2000)) player.Apply(frame, state, ref focused, ref quit);
        return Outcome.Accepted;
    }
}

/// <summary>Frames a debug client sends: an unreadable one closes that client, the service and the game go on.</summary>
sealed class DebugFrames : Reader
{
    readonly CommandService _service;
    readonly byte[][] _seeds;

    public DebugFrames()
    {
        ScriptManager.Instance.Initialize();
        var host = new SceneObject("Commands");
        _service = host.AddComponent<CommandService>();
        // Set before Initialize so the service starts with it. For a socket, port 0 means the
        // system picks a free one, so readers side by side do not collide.
        _service.Port = 0;
        _service.Initialize();
        // "print Commands" names the scene object created above, so that seed refers to something
        // that exists.
        _seeds = [Command("help"), Command("help print"), Command("print"), Command("print Commands"), Command("nope 1 2"), LogLine()];
    }

    static byte[] Command(string line)
    {
        var data = new SerializedData();
        data.SetString("command", line);
        data.SetInt("id", CommandService.MsgCommand);
        return Bytes(data);
    }

    /// <summary>
    /// Mixes integers, a string with non-ASCII text, an integer array and a vector, so mutations
    /// can damage several kinds of stored value.
    /// </summary>
    static byte[] LogLine()
    {
        var data = new SerializedData();
        data.SetInt("type", 3);
        data.SetString("content", "[09:00:00] [Info] 你好\n");
        data.SetInt("id", CommandService.MsgLog);
        data.SetIntArray("numbers", [1, 2, 3]);
        data.SetVector3("at", new System.Numerics.Vector3(1, 2, 3));
        return Bytes(data);
    }

    static byte[] Bytes(SerializedData data)
    {
        var s = new MemoryStream();
        data.WriteStreamData(s);
        return s.ToArray();
    }

    public override string Name => "frames";
    public override bool IsText => false;
    public override IReadOnlyList<byte[]> Seeds => _seeds;

    public override Outcome Feed(int seed, byte[] input)
    {
        // Hands the frame straight to the service without a connection. The same service takes
        // every input, so it must still work after a refusal.
        return _service.Receive(1, input) ? Outcome.Accepted : Outcome.Refused;
    }
}
