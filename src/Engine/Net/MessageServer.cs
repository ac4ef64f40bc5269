using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;

namespace Digtown.Engine.Net;

public enum NetEventType { Connected, Disconnected, Data }

/// <summary>Something that happened on a connection; <see cref="Data"/> holds a frame's body.</summary>
public readonly record struct NetEvent(NetEventType Type, int ConnectionId, byte[]? Data);

/// <summary>
/// A TCP server of framed messages: every message is a 4-byte big-endian length and that many
/// bytes. Connections get ids from 1 up. Accepting, reading and writing run on background
/// tasks; what they see (connections, frames, disconnections) is queued in arrival order for
/// the main thread, which drains it with <see cref="TryDequeue"/>.
///
/// Safety: the server listens on loopback unless given another address; a frame longer than
/// <see cref="MaxFrameBytes"/> (or with a negative length) closes its connection before any
/// buffer is made for it; a client that stops reading is closed once
/// <see cref="MaxPendingSends"/> frames wait for it, so nobody can make the game hold
/// unbounded memory.
/// </summary>
public sealed class MessageServer : IDisposable
{
    public const int DefaultMaxFrameBytes = 1 << 20;
    public const int MaxPendingSends = 4096;

    sealed class Connection(int id, TcpClient client)
    {
        public readonly int Id = id;
        public readonly TcpClient Client = client;
        public readonly Channel<byte[]> Outgoing = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(MaxPendingSends)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        public int Closed;
    }

    readonly ConcurrentQueue<NetEvent> _events = new();
    readonly ConcurrentDictionary<int, Connection> _connections = new();
    readonly CancellationTokenSource _stop = new();
    TcpListener? _listener;
    int _nextId;

    public MessageServer(int maxFrameBytes = DefaultMaxFrameBytes)
    {
        if (maxFrameBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxFrameBytes));
        MaxFrameBytes = maxFrameBytes;
    }

    public int MaxFrameBytes { get; }
    public bool Active => _listener != null && !_stop.IsCancellationRequested;
    /// <summary>The port listened on (the one the system chose when started on port 0).</summary>
    public int Port { get; private set; }
    public IPEndPoint? EndPoint { get; private set; }
    public int ConnectionCount => _connections.Count;

    /// <summary>Listens on <paramref name="port"/> of <paramref name="bind"/>, loopback when null.</summary>
    public void Start(int port, IPAddress? bind = null)
    {
        if (_listener != null) throw new InvalidOperationException("the server is already started");
        var listener = new TcpListener(bind ?? IPAddress.Loopback, port);
        listener.Start();
        _listener = listener;
        EndPoint = (IPEndPoint)listener.LocalEndpoint;
        Port = EndPoint.Port;
        _ = AcceptLoop(listener);
    }

    public bool TryDequeue(out NetEvent e) => _events.TryDequeue(out e);

    public bool TryPeek(out NetEvent e) => _events.TryPeek(out e);

    /// <summary>Queues a frame for a connection; false when it is not open.</summary>
    public bool Send(int connectionId, ReadOnlySpan<byte> body)
    {
        if (body.Length > MaxFrameBytes) throw new ArgumentException($"a frame of {body.Length} bytes is over the limit of {MaxFrameBytes}");
        if (!_connections.TryGetValue(connectionId, out var c)) return false;
        var frame = new byte[4 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, body.Length);
        body.CopyTo(frame.AsSpan(4));
        if (c.Outgoing.Writer.TryWrite(frame)) return true;
        Close(c);
        return false;
    }

    /// <summary>Closes a connection; its disconnection is queued like any other.</summary>
    public void Disconnect(int connectionId)
    {
        if (_connections.TryGetValue(connectionId, out var c)) Close(c);
    }

    public void Stop()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _listener?.Stop();
        foreach (var c in _connections.Values) Close(c);
    }

    public void Dispose() => Stop();

    async Task AcceptLoop(TcpListener listener)
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            catch (SocketException) when (_stop.IsCancellationRequested) { return; }
            client.NoDelay = true;
            var c = new Connection(Interlocked.Increment(ref _nextId), client);
            _connections[c.Id] = c;
            _events.Enqueue(new NetEvent(NetEventType.Connected, c.Id, null));
            _ = ReadLoop(c);
            _ = WriteLoop(c);
        }
    }

    async Task ReadLoop(Connection c)
    {
        var stream = c.Client.GetStream();
        var header = new byte[4];
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                await stream.ReadExactlyAsync(header, _stop.Token).ConfigureAwait(false);
                int length = BinaryPrimitives.ReadInt32BigEndian(header);
                if (length < 0 || length > MaxFrameBytes) break;
                var body = new byte[length];
                await stream.ReadExactlyAsync(body, _stop.Token).ConfigureAwait(false);
                if (Volatile.Read(ref c.Closed) != 0) break;
                _events.Enqueue(new NetEvent(NetEventType.Data, c.Id, body));
            }
        }
        catch (EndOfStreamException) { }
        catch (IOException) { }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        Close(c);
    }

    async Task WriteLoop(Connection c)
    {
        var stream = c.Client.GetStream();
        try
        {
            await foreach (var frame in c.Outgoing.Reader.ReadAllAsync(_stop.Token).ConfigureAwait(false))
                await stream.WriteAsync(frame, _stop.Token).ConfigureAwait(false);
        }
        catch (IOException) { }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        Close(c);
    }

    void Close(Connection c)
    {
        if (Interlocked.Exchange(ref c.Closed, 1) != 0) return;
        _connections.TryRemove(c.Id, out _);
        c.Outgoing.Writer.TryComplete();
        // Queue the event before the socket closes: a peer that sees the close and connects
        // again must find its old connection already gone in the queue.
        _events.Enqueue(new NetEvent(NetEventType.Disconnected, c.Id, null));
        c.Client.Dispose();
    }
}
