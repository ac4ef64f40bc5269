using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;

namespace Digtown.Engine.Net;

public enum NetEventType { Connected, Disconnected, Data }

/// <summary>
/// Something that happened on a connection; <see cref="Data"/> holds a frame's body, and
/// <see cref="Reason"/> says why the server closed a connection itself (null when the peer did).
/// </summary>
public readonly record struct NetEvent(NetEventType Type, int ConnectionId, byte[]? Data, string? Reason = null);

/// <summary>
/// A TCP server of framed messages: every message is a 4-byte big-endian length and that many
/// bytes. Connections get ids from 1 up. Accepting, reading and writing run on background
/// tasks; what they see (connections, frames, disconnections) is queued in arrival order for
/// the main thread, which drains it with <see cref="TryDequeue"/>.
///
/// Safety: nobody can make the game hold unbounded memory or keep the server to themselves.
/// The server listens on loopback unless given another address. A frame longer than
/// <see cref="MaxFrameBytes"/> (or with a negative length) closes its connection before any
/// buffer is made for it. A connection whose frames wait unread beyond
/// <see cref="MaxQueuedBytes"/> (a client sending faster than the game drains the queue) is
/// closed, as is a client that stops reading once <see cref="MaxPendingSends"/> frames wait for
/// it. At most <see cref="MaxConnections"/> connections are open; more are closed as they come.
/// A frame must arrive whole within <see cref="FrameTimeout"/> of its first byte, and a
/// connection that sends nothing for <see cref="IdleTimeout"/> is closed, so a trickling or
/// silent peer cannot hold a connection for ever. Closings the server makes itself carry their
/// reason in the queue.
/// </summary>
public sealed class MessageServer : IDisposable
{
    public const int DefaultMaxFrameBytes = 1 << 20;
    public const int MaxPendingSends = 4096;
    public const int MaxConnections = 32;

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
        public long Queued;
    }

    readonly ConcurrentQueue<NetEvent> _events = new();
    readonly ConcurrentDictionary<int, Connection> _connections = new();
    readonly CancellationTokenSource _stop = new();
    readonly Lock _accepting = new();
    TcpListener? _listener;
    int _nextId;

    public MessageServer(int maxFrameBytes = DefaultMaxFrameBytes, TimeSpan? frameTimeout = null, TimeSpan? idleTimeout = null)
    {
        if (maxFrameBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxFrameBytes));
        MaxFrameBytes = maxFrameBytes;
        MaxQueuedBytes = 8L * maxFrameBytes;
        FrameTimeout = frameTimeout ?? TimeSpan.FromSeconds(10);
        IdleTimeout = idleTimeout ?? TimeSpan.FromMinutes(5);
    }

    public int MaxFrameBytes { get; }
    /// <summary>Bytes of received frames a connection may have waiting in the queue.</summary>
    public long MaxQueuedBytes { get; }
    public TimeSpan FrameTimeout { get; }
    public TimeSpan IdleTimeout { get; }
    public bool Active => _listener != null && !_stop.IsCancellationRequested;
    /// <summary>The port listened on (the one the system chose when started on port 0).</summary>
    public int Port { get; private set; }
    public IPEndPoint? EndPoint { get; private set; }
    /// <summary>Open connections; each one counted has its connection already queued.</summary>
    public int ConnectionCount
    {
        get { lock (_accepting) return _connections.Count; }
    }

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

    public bool TryDequeue(out NetEvent e)
    {
        if (!_events.TryDequeue(out e)) return false;
        if (e.Type == NetEventType.Data && _connections.TryGetValue(e.ConnectionId, out var c)) Interlocked.Add(ref c.Queued, -e.Data!.Length);
        return true;
    }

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
        Close(c, $"{MaxPendingSends} frames wait for it unread");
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
            if (_connections.Count >= MaxConnections)
            {
                client.Dispose();
                continue;
            }
            client.NoDelay = true;
            var c = new Connection(Interlocked.Increment(ref _nextId), client);
            lock (_accepting)
            {
                _connections[c.Id] = c;
                _events.Enqueue(new NetEvent(NetEventType.Connected, c.Id, null));
            }
            _ = ReadLoop(c);
            _ = WriteLoop(c);
        }
    }

    async Task ReadLoop(Connection c)
    {
        var stream = c.Client.GetStream();
        var header = new byte[4];
        string? waitingFor = null, closing = null;
        try
        {
            while (!_stop.IsCancellationRequested && closing == null)
            {
                waitingFor = $"nothing came for {IdleTimeout.TotalSeconds:0.#} s";
                using (var idle = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
                {
                    idle.CancelAfter(IdleTimeout);
                    await stream.ReadExactlyAsync(header.AsMemory(0, 1), idle.Token).ConfigureAwait(false);
                }
                waitingFor = $"a frame did not arrive whole within {FrameTimeout.TotalSeconds:0.#} s";
                using var frame = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                frame.CancelAfter(FrameTimeout);
                await stream.ReadExactlyAsync(header.AsMemory(1, 3), frame.Token).ConfigureAwait(false);
                int length = BinaryPrimitives.ReadInt32BigEndian(header);
                if (length < 0 || length > MaxFrameBytes)
                {
                    closing = $"a frame of {length} bytes is beyond the limit of {MaxFrameBytes}";
                    break;
                }
                var body = new byte[length];
                await stream.ReadExactlyAsync(body, frame.Token).ConfigureAwait(false);
                if (Volatile.Read(ref c.Closed) != 0) break;
                if (Interlocked.Add(ref c.Queued, length) > MaxQueuedBytes)
                    closing = $"it sent more than {MaxQueuedBytes} bytes the game had not read yet";
                else _events.Enqueue(new NetEvent(NetEventType.Data, c.Id, body));
            }
        }
        catch (OperationCanceledException) when (!_stop.IsCancellationRequested) { closing = waitingFor; }
        catch (EndOfStreamException) { }
        catch (IOException) { }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        Close(c, closing);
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

    void Close(Connection c, string? reason = null)
    {
        if (Interlocked.Exchange(ref c.Closed, 1) != 0) return;
        _connections.TryRemove(c.Id, out _);
        c.Outgoing.Writer.TryComplete();
        // Queue the event before the socket closes: a peer that sees the close and connects
        // again must find its old connection already gone in the queue.
        _events.Enqueue(new NetEvent(NetEventType.Disconnected, c.Id, null, reason));
        c.Client.Dispose();
    }
}
