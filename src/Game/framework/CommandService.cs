using System.Net;
using System.Reflection;
using Digtown.Engine.Core;
using Digtown.Engine.Net;
using Digtown.Game.App;

namespace Digtown.Game.Framework;

/// <summary>
/// The debug command service: one developer tool at a time connects over TCP, receives the
/// log live (after a replay of the recent lines) and runs the registered commands. Every
/// message is one <see cref="SerializedData"/> in its stream form, one frame each, with an
/// int "id": 1 a log line ("content", "type") to the client, 2 a command line ("command")
/// from it.
///
/// The server's threads only queue; this component drains the queue on the main thread once
/// a frame: every pending connection and disconnection, and at most
/// <see cref="MaxMessagesPerFrame"/> messages, so a flood can neither stall the frame loop nor
/// keep a waiting connection unanswered. It listens on loopback unless
/// <see cref="BindAddress"/> says otherwise; the server bounds frames, queued bytes and
/// connections and times out silent or trickling clients (the served client's closing is
/// logged with its reason); a message that cannot be read, or a command that is not text,
/// closes its connection with a warning while the game goes on.
/// </summary>
public sealed class CommandService : Component
{
    public const int MsgLog = 1, MsgCommand = 2;

    public sealed record LogData(string Log, int Type);
    public sealed record CommandStruct(MethodInfo Method, CommandInfo Info);

    int port = 10086;
    int cache_size = 1024;
    bool useDebugLog;
    MessageServer? server;
    int connectedId = -1;
    readonly Queue<LogData> cache = new();
    readonly Dictionary<int, Action<SerializedData>> evts = new();
    readonly OrderedDictionary<string, CommandStruct> m_commandMethod = new();

    public static CommandService? Instance { get; private set; }

    public int Port { get => port; set => port = value; }
    public int CacheSize { get => cache_size; set => cache_size = value; }
    public bool UseDebugLog { get => useDebugLog; set => useDebugLog = value; }
    /// <summary>The address to listen on; null for loopback only.</summary>
    public IPAddress? BindAddress { get; set; }
    /// <summary>The port actually listened on (the system's choice when <see cref="Port"/> is 0).</summary>
    public int ListeningPort => server?.Port ?? 0;
    public int ConnectedId => connectedId;
    /// <summary>Connections the server has open now, the served one among them.</summary>
    public int ConnectionCount => server?.ConnectionCount ?? 0;
    public IReadOnlyCollection<LogData> Cache => cache;
    public IReadOnlyDictionary<string, CommandStruct> Commands => m_commandMethod;

    public void Initialize()
    {
        server = new MessageServer();
        try { server.Start(port, BindAddress); }
        catch (System.Net.Sockets.SocketException e)
        {
            // Another program (often a second game) holds the port: the game goes on without the service.
            server = null;
            Log.Error($"命令服务: 端口 {port} 无法监听 ({e.Message}); 请用 --command-port N 换一个端口");
            return;
        }
        Instance = this;
        GameStatics.OnReset(static () => Instance = null);
        Scan();
        evts[MsgCommand] = RunCommand;
        Log.RegisterLogCallback(SendLog);
    }

    public void Scan()
    {
        // The settings object may wake before the root component has filled the registry.
        ScriptManager.Instance.Initialize();
        ScriptManager.Instance.For(entry =>
        {
            foreach (var method in entry.Type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                if (method.GetCustomAttribute<CommandInfo>() is { } info)
                    m_commandMethod[info.Name] = new CommandStruct(method, info);
        });
    }

    /// <summary>Frames handled in one frame of the game at most; the rest wait, so a flood cannot stall the frame loop.</summary>
    public const int MaxMessagesPerFrame = 32;

    protected override void Update()
    {
        if (server == null) return;
        int messages = 0;
        while (messages < MaxMessagesPerFrame && server.TryDequeue(out var e))
        {
            switch (e.Type)
            {
                case NetEventType.Connected when connectedId == -1:
                    connectedId = e.ConnectionId;
                    foreach (var line in cache) SendLine(line, typeFirst: true);
                    break;
                case NetEventType.Connected:
                    server.Disconnect(e.ConnectionId);
                    break;
                case NetEventType.Disconnected:
                    if (e.ConnectionId != connectedId) break;
                    connectedId = -1;
                    if (e.Reason != null) Log.Waring($"命令服务: 断开连接 {e.ConnectionId}: {e.Reason}");
                    break;
                case NetEventType.Data when e.ConnectionId == connectedId:
                    messages++;
                    Receive(e.ConnectionId, e.Data!);
                    break;
            }
        }
    }

    /// <summary>Handles one frame of the served client; false when it could not be read (the client is then let go).</summary>
    internal bool Receive(int connection, byte[] body)
    {
        var data = new SerializedData();
        int id;
        Action<SerializedData>? handler;
        try
        {
            data.ReadStreamData(new MemoryStream(body, writable: false));
            id = data.GetInt("id", 0);
            if (!evts.TryGetValue(id, out handler)) return true;
            // A command of the wrong type is as unreadable as broken bytes.
            if (id == MsgCommand) data.GetString("command", "");
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or InvalidOperationException)
        {
            // Unreadable bytes: stop reading this client; the game and the service go on.
            Log.Waring($"命令服务: 无法解析的消息({body.Length}字节), 断开连接 {connection}: {e.Message}");
            server!.Disconnect(connection);
            return false;
        }
        handler(data);
        return true;
    }

    void RunCommand(SerializedData data)
    {
        string text = data.GetString("command", "") ?? "";
        var words = text.Split(' ');
        if (!m_commandMethod.TryGetValue(words[0], out var command))
        {
            Log.Waring("无效命令:" + text);
            return;
        }
        var parameters = command.Method.GetParameters();
        var args = new object?[parameters.Length];
        for (int i = 0; i < args.Length && i + 1 < words.Length; i++) args[i] = words[i + 1];
        command.Method.Invoke(null, BindingFlags.DoNotWrapExceptions, null, args, null);
    }

    /// <summary>The log listener: forwards the line (and its stack trace) and keeps them for replay.</summary>
    public void SendLog(string line, string? stackTrace, int level)
    {
        var data = new LogData(line + "\n", level);
        SendLine(data, typeFirst: false);
        while (cache.Count > cache_size) cache.Dequeue();
        cache.Enqueue(data);
        if (string.IsNullOrEmpty(stackTrace)) return;
        var trace = new LogData(stackTrace + "\n", level);
        SendLine(trace, typeFirst: false);
        cache.Enqueue(trace);
    }

    void SendLine(LogData line, bool typeFirst)
    {
        if (connectedId == -1) return;
        var data = new SerializedData();
        if (typeFirst) data.SetInt("type", line.Type);
        data.SetString("content", line.Log);
        if (!typeFirst) data.SetInt("type", line.Type);
        SendMessage(data, MsgLog);
    }

    public void SendMessage(SerializedData data, int id)
    {
        if (connectedId == -1 || server is not { Active: true }) return;
        data.SetInt("id", id);
        var bytes = new MemoryStream();
        data.WriteStreamData(bytes);
        if (bytes.Length > server.MaxFrameBytes)
        {
            // Not through the game log: this runs inside it.
            EngineLog.Warning($"command service: a {bytes.Length}-byte message is over the frame limit and was not sent");
            return;
        }
        server.Send(connectedId, bytes.GetBuffer().AsSpan(0, (int)bytes.Length));
    }

    public static void PrintCommandHelp()
    {
        if (Instance == null) return;
        foreach (var (name, command) in Instance.m_commandMethod) Log.Info("命令: " + name + "  " + command.Info.Help);
    }

    public static void PrintCommandHelp(string name)
    {
        if (Instance != null && Instance.m_commandMethod.TryGetValue(name, out var command))
            Log.Info("命令: " + name + "  " + command.Info.Help);
    }

    protected override void OnApplicationQuit() => server?.Stop();

    protected override void OnDestroy()
    {
        server?.Stop();
        if (Instance == this) Instance = null;
    }
}
