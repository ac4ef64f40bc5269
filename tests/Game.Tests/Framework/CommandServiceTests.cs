/*
 * Runs the debug command service inside a headless game and talks to it over real sockets, then
 * checks how the service's settings take command-line flags. Start loads a scene whose
 * ExtensionXMain component brings the service up, Connect attaches a client, and Reader collects
 * what that client receives on a background task. The game moves on only when a test steps it, so
 * tests wait through Pump, which runs frames until a condition holds. A condition on received
 * lines therefore needs both the frames and the background reader to make progress. The last class
 * needs no socket: it compares the settings as text before and after ApplyOverrides.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text;
using Digtown.DebugConsole;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Game.App;
using Digtown.Game.Framework;
using Digtown.TestKit;

namespace Digtown.Game.Tests.Framework;

/// <summary>The debug command service end to end: a headless game, loopback, the real console client.</summary>
public class CommandServiceTests
{
    /// <summary>
    /// Expected lines are compared in full, so they match only while the game clock reads 09:00:00
    /// at the moment of logging.
    /// </summary>
    const string Stamp = "[09:00:00] ";

    /// <summary>
    /// Loads a scene that starts the service and returns both. Port 0 lets the system pick a free
    /// port, so tests must ask ListeningPort for the real one. The settings are filled in while the
    /// object is inactive and SetActive(true) follows them, so activation meets finished values.
    /// The Child object is there for the print command to find.
    /// </summary>
    static (TestGame game, CommandService service) Start(int cacheSize = 1024, HostOptions? options = null)
    {
        var game = TestGame.Start(g => SceneManager.Register("S", _ =>
        {
            var o = new SceneObject("ExtensionXMain");
            o.SetActive(false);
            var settings = o.AddComponent<ExtensionXMain>();
            settings._enableCommand = true;
            settings._commandPort = 0;
            settings._commandCacheSize = cacheSize;
            o.SetActive(true);
            new SceneObject("Child", o.Transform);
        }), options);
        SceneManager.Load("S");
        return (game, CommandService.Instance ?? throw new InvalidOperationException("the service did not start"));
    }

    /// <summary>
    /// Drains one client in the background so that the test thread stays free to run frames. Lines
    /// is a concurrent queue and Closed is volatile because one thread writes them while another
    /// reads.
    /// </summary>
    sealed class Reader
    {
        public readonly ConcurrentQueue<LogLine> Lines = new();
        public volatile bool Closed;

        /// <summary>
        /// ReadLineAsync returning null, an IOException and an ObjectDisposedException all count as
        /// the end of the connection. Closed is set after the last Enqueue, so once it reads true
        /// Lines is complete. Another kind of exception would leave Closed false, and a test
        /// waiting for it would time out.
        /// </summary>
        public Reader(DebugClient client) => Task.Run(async () =>
        {
            try
            {
                while (await client.ReadLineAsync() is { } line) Lines.Enqueue(line);
            }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
            Closed = true;
        });

        /// <summary>
        /// Builds a new list on each call, so a result already taken does not grow as more lines
        /// arrive.
        /// </summary>
        public List<string> Texts => Lines.Select(l => l.Content).ToList();
    }

    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no frame. The limit
    /// is 10 seconds of real time, not game time, and the name in 'what' tells which wait failed.
    /// The short sleep gives the socket and reader threads time to run between frames.
    /// </summary>
    static void Pump(TestGame game, string what, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException($"'{what}' did not happen within 10 s");
            game.Frames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Returns once the socket is connected, which is earlier than being served: the game still has
    /// to run frames before the service takes the client on.
    /// </summary>
    static async Task<(DebugClient client, Reader reader)> Connect(CommandService service)
    {
        var client = await DebugClient.ConnectAsync("127.0.0.1", service.ListeningPort);
        return (client, new Reader(client));
    }

    /// <summary>
    /// Gives an Info line as the client receives it, with its line break: "live" becomes
    /// "[09:00:00] [Info] live\n".
    /// </summary>
    static string Info(string text) => Stamp + "[Info] " + text + "\n";

    [Fact]
    public async Task A_client_gets_the_replay_then_live_lines_and_runs_commands()
    {
        var (game, service) = Start();
        using var _ = game;
        // These are logged before a client exists, so they can reach it only through the replay.
        for (int i = 1; i <= 5; i++) Log.Info("line " + i);
        var (client, reader) = await Connect(service);
        using var __ = client;
        Pump(game, "replay", () => reader.Lines.Count >= 5);
        Log.Info("live");
        Pump(game, "live line", () => reader.Lines.Count >= 6);
        Assert.Equal(Enumerable.Range(1, 5).Select(i => Info("line " + i)).Append(Info("live")), reader.Texts);
        // 3 is the level that Log.Info hands on.
        Assert.All(reader.Lines, l => Assert.Equal(3, l.Type));

        int runs = 0;
        // Returns what one command printed. There is no end-of-answer message, so an unknown
        // command is sent after it and its warning serves as the marker. The first call sends
        // "end-of-run-1"; lines received from index 'before' up to that warning are the answer. A
        // command that prints nothing gives an empty list instead of a timeout.
        async Task<List<string>> Run(string command)
        {
            int before = reader.Lines.Count;
            await client.SendCommandAsync(command);
            // A line no command prints marks the end; the two messages may be handled in different frames.
            string end = "end-of-run-" + ++runs;
            await client.SendCommandAsync(end);
            string marker = Stamp + "[Warring] 无效命令:" + end + "\n";
            Pump(game, command, () => reader.Texts.Skip(before).Contains(marker));
            var got = reader.Texts.Skip(before).ToList();
            return got.Take(got.IndexOf(marker)).ToList();
        }

        Assert.Equal([Info("命令: help  帮助 参数1:string 指定命令帮助,如果为空则打印所有帮助"), Info("命令: print  打印当前场景的所有对象")], await Run("help"));
        Assert.Empty(await Run("help nope"));
        // The double space comes back unchanged, so the warning quotes the command as typed.
        Assert.Equal([Stamp + "[Warring] 无效命令:bogus a  b\n"], await Run("bogus a  b"));
        // The service's scene is a loaded one: listed once.
        string sceneList = Info("当前场景对象\n---------Scene-------->S\n - ExtensionXMain");
        Assert.Equal([sceneList], await Run("print"));
        // With two spaces the result is the scene list, the same as with no argument; one space,
        // as in the next check, selects the object.
        Assert.Equal([sceneList], await Run("print  ExtensionXMain"));
        Assert.Equal([Info("当前选择对象结构\nExtensionXMain\nExtensionXMain/Child")], await Run("print ExtensionXMain"));
        // Paths are printed from the selected object down, so the answer is "Child" and not
        // "ExtensionXMain/Child".
        Assert.Equal([Info("当前选择对象结构\nChild")], await Run("print ExtensionXMain/Child"));
        Assert.Equal([Info("未找到：Nope")], await Run("print Nope"));
    }

    [Fact]
    public async Task A_second_client_is_refused_without_a_replay_and_the_first_stays_served()
    {
        var (game, service) = Start();
        using var _ = game;
        Log.Info("before");
        var (first, firstReader) = await Connect(service);
        using var __ = first;
        // The first client must hold the slot before the second connects, or the second could be
        // the one served.
        Pump(game, "first served", () => firstReader.Lines.Count == 1);
        var (second, secondReader) = await Connect(service);
        using var ___ = second;
        Pump(game, "second refused", () => secondReader.Closed);
        // Closed is already true here, so no line can still be on its way into the queue.
        Assert.Empty(secondReader.Lines);
        Log.Info("after");
        Pump(game, "first still served", () => firstReader.Lines.Count == 2);
        Assert.False(firstReader.Closed);
    }

    [Fact]
    public async Task Oversized_and_unreadable_frames_close_that_connection_and_the_game_goes_on()
    {
        var (game, service) = Start();
        using var _ = game;
        var heard = new List<string>();
        Log.RegisterLogCallback((line, _, _) => heard.Add(line));

        var (big, bigReader) = await Connect(service);
        using (big)
        {
            // ConnectedId is -1 while no client is served.
            Pump(game, "served", () => service.ConnectedId != -1);
            try { await big.SendFrameAsync(new byte[MessageServerLimit + 1]); }
            catch (IOException) { } // the service may close before the body is through
            // Waits for both ends: the client sees the close and the service frees its slot.
            // Without the second condition the next connection could arrive while the slot still
            // counts as taken and be refused.
            Pump(game, "oversized frame refused", () => bigReader.Closed && service.ConnectedId == -1);
        }

        var (bad, badReader) = await Connect(service);
        using (bad)
        {
            Pump(game, "served again", () => service.ConnectedId != -1);
            // This body is 12 bytes long, and the warning checked below reports that length.
            await bad.SendFrameAsync(new byte[] { 0x01, 0x00, 0x00, 0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0x7F });
            Pump(game, "unreadable frame refused", () => badReader.Closed && service.ConnectedId == -1);
        }
        Assert.Contains(heard, l => l.Contains("[Warring] 命令服务: 无法解析的消息(12字节)"));

        var (good, goodReader) = await Connect(service);
        using var __ = good;
        // Sent without waiting to be served; the Pump that follows runs the frames that accept the
        // client and then handle its command.
        await good.SendCommandAsync("help print");
        Pump(game, "a new client works", () => goodReader.Texts.Contains(Info("命令: print  打印当前场景的所有对象")));
    }

    [Fact]
    public async Task Every_waiting_connection_is_answered_in_one_frame_and_the_served_client_keeps_its_slot()
    {
        var (game, service) = Start();
        using var _ = game;
        var (first, firstReader) = await Connect(service);
        using var __ = first;
        Pump(game, "first served", () => service.ConnectedId != -1);
        var others = new List<DebugClient>();
        // No frame runs while these connect, so they pile up behind the served client.
        for (int i = 0; i < 20; i++) others.Add(await DebugClient.ConnectAsync("127.0.0.1", service.ListeningPort));
        // The count gets to 21 (1 served and 20 waiting) without a game frame, so this loop must
        // not pump: a frame here would answer some of them before the check.
        var clock = Stopwatch.StartNew();
        while (service.ConnectionCount < 21) Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the connections never reached the server");

        // Exactly one frame, because the rule under test is that a single one clears the whole
        // backlog, from 21 connections to 1.
        game.Frames(1);

        Assert.Equal(1, service.ConnectionCount);
        await first.SendCommandAsync("help print");
        Pump(game, "the first still served", () => firstReader.Texts.Contains(Info("命令: print  打印当前场景的所有对象")));
        others.ForEach(o => o.Dispose());
    }

    [Fact]
    public async Task A_command_that_is_not_text_closes_that_connection_and_the_game_goes_on()
    {
        var (game, service) = Start();
        using var _ = game;
        var heard = new List<string>();
        Log.RegisterLogCallback((line, _, _) => heard.Add(line));
        var (bad, badReader) = await Connect(service);
        using (bad)
        {
            Pump(game, "served", () => service.ConnectedId != -1);
            var data = new SerializedData();
            // The id is the right one for a command but the value is an integer where text is
            // expected, so the message can be read and still fails as a command.
            data.SetInt("command", 5);
            data.SetInt("id", CommandService.MsgCommand);
            var body = new MemoryStream();
            data.WriteStreamData(body);
            await bad.SendFrameAsync(body.ToArray());
            Pump(game, "refused", () => badReader.Closed && service.ConnectedId == -1);
        }
        Assert.Contains(heard, l => l.Contains("命令服务: 无法解析的消息"));
        // The refusal is logged as a message of the command service and must not count as a game
        // error.
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_port_another_program_holds_is_named_and_the_game_goes_on()
    {
        // Holds a port for the length of the test, so the service's attempt to listen on the same
        // one fails.
        using var taken = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        int port = ((IPEndPoint)taken.LocalEndpoint).Port;
        var options = new HostOptions();
        options.Extra["--command-port"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var heard = new List<string>();
        // Start cannot be used here because it throws when no service comes up, which is the
        // result this test expects.
        var game = TestGame.Start(g => SceneManager.Register("S", _ =>
        {
            // Registered before SetActive(true), so a message logged during activation is heard.
            Log.RegisterLogCallback((line, _, _) => heard.Add(line));
            var o = new SceneObject("ExtensionXMain");
            o.SetActive(false);
            o.AddComponent<ExtensionXMain>()._enableCommand = true;
            o.SetActive(true);
        }), options);
        using var _ = game;
        SceneManager.Load("S");
        game.Frames(3);

        Assert.DoesNotContain(game.Log, l => l.Type == LogType.Exception);
        // The message has to hold both the port number and the flag that changes it, so a user can
        // act on it.
        Assert.Contains(heard, l => l.Contains("[Error]") && l.Contains($"{port}") && l.Contains("--command-port"));
        Assert.Null(CommandService.Instance);
    }

    const int MessageServerLimit = Digtown.Engine.Net.MessageServer.DefaultMaxFrameBytes;

    /// <summary>
    /// The limit is checked before a line is added, so the cache may end up above it. With size 2,
    /// "c" finds two entries and makes three; "d" finds three, drops "a" and makes three again. A
    /// stack trace is an entry of its own, so "e" drops "b" and then adds two, leaving four.
    /// </summary>
    [Fact]
    public void The_replay_cache_trims_before_appending_and_keeps_stack_traces()
    {
        var (game, service) = Start(cacheSize: 2);
        using var _ = game;
        foreach (var line in new[] { "a", "b", "c", "d" }) service.SendLog(line, null, 3);
        Assert.Equal(["b\n", "c\n", "d\n"], service.Cache.Select(l => l.Log));
        service.SendLog("e", "at X()", 0);
        Assert.Equal(["c\n", "d\n", "e\n", "at X()\n"], service.Cache.Select(l => l.Log));
    }

    [Fact]
    public async Task The_console_prints_lines_sends_commands_and_reconnects_when_asked()
    {
        var (game, service) = Start();
        using var _ = game;
        Log.Info("hello");
        var input = new LineQueue();
        var output = new StringWriter();
        string Output() { lock (output) return output.ToString(); }
        // The session runs on a task of its own because the test thread has to keep pumping the
        // game that answers it.
        var session = Task.Run(() => new ConsoleSession("127.0.0.1", service.ListeningPort, input, output).RunAsync());

        Pump(game, "connected and replayed", () => Output().Contains(Info("hello")));
        input.Add("help print");
        Pump(game, "command answered", () => Output().Contains("命令: print"));
        input.Add(":reconnect");
        // The second "hello" can come only from a second replay, since the line was logged once;
        // it shows that a new connection was made.
        Pump(game, "replayed again", () => CountOf(Output(), Info("hello")) == 2);
        input.Add(":quit");
        Pump(game, "session over", () => session.IsCompleted);
        Assert.Equal(0, await session);
        Assert.Equal(2, CountOf(Output(), $"connected to 127.0.0.1:{service.ListeningPort}"));
    }

    /// <summary>
    /// Counts by ordinal comparison and moves on one character after each hit, so overlapping
    /// matches count: "aa" is found twice in "aaa".
    /// </summary>
    static int CountOf(string text, string part)
    {
        int n = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Console input that a test feeds as it goes. ReadLine blocks until a line is added and does
    /// not report an end of input, so the session has to be ended with ":quit". The async form
    /// moves that blocking wait to a pool thread, which keeps the caller free.
    /// </summary>
    sealed class LineQueue : TextReader
    {
        readonly BlockingCollection<string> _lines = new();
        public void Add(string line) => _lines.Add(line);
        public override string? ReadLine() => _lines.Take();
        public override Task<string?> ReadLineAsync() => Task.Run(ReadLine);
    }

    [Fact]
    public void The_service_listens_on_loopback_unless_a_bind_address_is_given()
    {
        var (game, service) = Start();
        // A null BindAddress is read as the loopback default. The first game is disposed here,
        // before the second one starts.
        using (game) Assert.Equal("127.0.0.1", service.BindAddress?.ToString() ?? "127.0.0.1");

        var options = new HostOptions();
        // Still a loopback address, but different from the default, so the check cannot pass by
        // accident.
        options.Extra["--command-bind"] = "127.0.0.2";
        var (bound, boundService) = Start(options: options);
        using (bound) Assert.Equal(IPAddress.Parse("127.0.0.2"), boundService.BindAddress);
    }
}

/// <summary>
/// Checks how ApplyOverrides changes an ExtensionXMain that was filled in beforehand: a good flag
/// replaces the authored value, and a bad one is reported and changes nothing.
/// </summary>
public class ExtensionXMainTests
{
    /// <summary>
    /// A null value stands for a flag given without one, which switches the two on/off settings on.
    /// </summary>
    [Theory]
    [InlineData("--log-file", null, "write=True")]
    [InlineData("--log-file", "off", "write=False")]
    [InlineData("--enable-command", null, "command=True")]
    [InlineData("--enable-command", "0", "command=False")]
    [InlineData("--command-port", "4000", "port=4000")]
    [InlineData("--command-bind", "0.0.0.0", "bind=0.0.0.0")]
    public void Flags_override_the_authored_settings(string flag, string? value, string expected)
    {
        using var game = TestGame.Start();
        var settings = Authored();
        // Starts from the opposite of the expected value, so a pass must come from the flag. For
        // "command=True" the field begins as false, and for "command=False" as true.
        settings._enableCommand = !expected.StartsWith("command=True");
        settings._enableLogWriteFile = !expected.StartsWith("write=True");
        settings.ApplyOverrides(new Dictionary<string, string?> { [flag] = value });
        Assert.Contains(expected, Describe(settings));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The flag refuses port 0 although the field itself accepts it, as Start relies on. 70000 is
    /// above 65535, the highest TCP port.
    /// </summary>
    [Theory]
    [InlineData("--command-port", "0")]
    [InlineData("--command-port", "70000")]
    [InlineData("--command-port", "-5")]
    [InlineData("--command-port", null)]
    [InlineData("--command-bind", "localhost:80")]
    [InlineData("--enable-command", "maybe")]
    public void Bad_values_are_reported_and_the_authored_value_stays(string flag, string? value)
    {
        using var game = TestGame.Start();
        var settings = Authored();
        string before = Describe(settings);
        settings.ApplyOverrides(new Dictionary<string, string?> { [flag] = value });
        // Compares all four settings, so a bad value for one must not disturb the others either.
        Assert.Equal(before, Describe(settings));
        Assert.Contains(game.Errors, e => e.Contains(flag));
    }

    /// <summary>
    /// The object stays inactive, so the settings can be changed and read without activation acting
    /// on them.
    /// </summary>
    static ExtensionXMain Authored()
    {
        var o = new SceneObject("settings");
        o.SetActive(false);
        return o.AddComponent<ExtensionXMain>();
    }

    /// <summary>
    /// The "name=value" parts must keep this spelling because the expected strings in the test data
    /// are matched against them.
    /// </summary>
    static string Describe(ExtensionXMain s) =>
        new StringBuilder().Append($"write={s._enableLogWriteFile} command={s._enableCommand} port={s._commandPort} bind={s._commandBind}").ToString();
}
