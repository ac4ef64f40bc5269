/*
 * Tests MessageServer over real TCP connections on the loopback address. Start(0) lets the system
 * pick a free port, which the clients read from server.Port. Clients write raw frames, a four-byte
 * big-endian length followed by the body, and the test takes what the server made of them from its
 * event queue through Next. Connection ids count up from 1 for each new server, so the order of
 * connecting tells the tests which id to expect.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Digtown.Engine.Net;

namespace Digtown.Engine.Tests.Net;

public class MessageServerTests
{
    static NetEvent Next(MessageServer server)
    {
        var clock = Stopwatch.StartNew();
        // The sockets work in the background, so events are polled for. The limit turns a missing
        // event into a failed test instead of one that hangs.
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (server.TryDequeue(out var e)) return e;
            Thread.Sleep(1);
        }
        throw new TimeoutException("no event within 10 s");
    }

    static byte[] Frame(int length, byte fill = 7)
    {
        // A negative length gets a header and no body, which lets tests build broken headers.
        // Frame(3, 1) gives 0 0 0 3 1 1 1.
        var frame = new byte[4 + Math.Max(0, length)];
        BinaryPrimitives.WriteInt32BigEndian(frame, length);
        frame.AsSpan(4).Fill(fill);
        return frame;
    }

    [Fact]
    public void Frames_arrive_in_order_tagged_with_their_connection_and_replies_go_back()
    {
        using var server = new MessageServer();
        server.Start(0);
        Assert.Equal(IPAddress.Loopback, server.EndPoint!.Address);
        using var a = new TcpClient();
        a.Connect(IPAddress.Loopback, server.Port);
        var connected = Next(server);
        Assert.Equal((NetEventType.Connected, 1), (connected.Type, connected.ConnectionId));
        // Three frames go out in one write, so the server has to part them by their lengths. The
        // empty one must arrive as an event with empty data, not be skipped.
        a.GetStream().Write([.. Frame(3, 1), .. Frame(0), .. Frame(2, 9)]);
        Assert.Equal([1, 1, 1], Next(server).Data);
        Assert.Empty(Next(server).Data!);
        Assert.Equal([9, 9], Next(server).Data);

        Assert.True(server.Send(1, [5, 6]));
        // An id that was never given out makes Send return false rather than throw.
        Assert.False(server.Send(42, [5]));
        // Four bytes of length and two of body: replies are framed the same way as requests.
        var reply = new byte[6];
        a.GetStream().ReadExactly(reply);
        Assert.Equal([0, 0, 0, 2, 5, 6], reply);

        a.Close();
        var gone = Next(server);
        Assert.Equal((NetEventType.Disconnected, 1), (gone.Type, gone.ConnectionId));
    }

    [Theory]
    [InlineData(MessageServer.DefaultMaxFrameBytes + 1)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_frame_length_out_of_bounds_closes_only_that_connection(int length)
    {
        using var server = new MessageServer();
        server.Start(0);
        using var bad = new TcpClient();
        bad.Connect(IPAddress.Loopback, server.Port);
        using var good = new TcpClient();
        good.Connect(IPAddress.Loopback, server.Port);
        // Both connections are waited for before the bad header goes out, so the next event can
        // only be its consequence.
        Assert.Equal(NetEventType.Connected, Next(server).Type);
        Assert.Equal(NetEventType.Connected, Next(server).Type);
        // Sends the header alone. The server must refuse on the length itself, without waiting for
        // a body.
        bad.GetStream().Write(Frame(length)[..4]);
        var closed = Next(server);
        Assert.Equal((NetEventType.Disconnected, 1), (closed.Type, closed.ConnectionId));
        good.GetStream().Write(Frame(1));
        var data = Next(server);
        Assert.Equal((NetEventType.Data, 2), (data.Type, data.ConnectionId));
        Assert.True(server.Active);
    }

    [Fact]
    public async Task A_client_sending_faster_than_the_game_reads_is_closed_and_says_why()
    {
        using var server = new MessageServer();
        server.Start(0);
        using var flood = new TcpClient();
        flood.Connect(IPAddress.Loopback, server.Port);
        // Runs in the background because Write blocks once the socket buffers are full. An
        // IOException is the expected end, as the server closes the connection while the client is
        // still writing.
        var send = Task.Run(() =>
        {
            var frame = Frame(MessageServer.DefaultMaxFrameBytes);
            try { for (int i = 0; i < 64; i++) flood.GetStream().Write(frame); }
            catch (IOException) { }
        });
        Assert.Equal(NetEventType.Connected, Next(server).Type);
        // Nothing is taken from the queue meanwhile, as when the game's frames are slow.
        var clock = Stopwatch.StartNew();
        while (server.ConnectionCount > 0) Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the flooding client was never closed");
        var events = new List<NetEvent>();
        // What was queued before the closing can still be read, and the Disconnected event comes
        // after it. Events without data count as 0 bytes in the sum, which must stay within the
        // queue's limit.
        do events.Add(Next(server));
        while (events[^1].Type != NetEventType.Disconnected);
        Assert.InRange(events.Sum(e => e.Data?.Length ?? 0), 1, server.MaxQueuedBytes);
        Assert.Contains("had not read yet", events.Last().Reason);
        // Waits for the sender, so any other exception in it fails the test.
        await send;
    }

    [Fact]
    public void A_trickling_or_silent_client_is_timed_out()
    {
        // Each server has only one short timeout, so a slow test thread cannot trip the other one.
        var forever = TimeSpan.FromHours(1);
        using (var server = new MessageServer(frameTimeout: TimeSpan.FromMilliseconds(300), idleTimeout: forever))
        {
            server.Start(0);
            using var trickle = new TcpClient();
            trickle.Connect(IPAddress.Loopback, server.Port);
            Assert.Equal(NetEventType.Connected, Next(server).Type);
            // Two of the four header bytes, then nothing: the frame has begun, so the frame
            // timeout applies.
            trickle.GetStream().Write(Frame(3)[..2]);
            var slow = Next(server);
            Assert.Equal((NetEventType.Disconnected, 1), (slow.Type, slow.ConnectionId));
            Assert.Contains("did not arrive whole", slow.Reason);
        }

        using (var server = new MessageServer(frameTimeout: forever, idleTimeout: TimeSpan.FromMilliseconds(300)))
        {
            server.Start(0);
            using var silent = new TcpClient();
            silent.Connect(IPAddress.Loopback, server.Port);
            Assert.Equal(NetEventType.Connected, Next(server).Type);
            // The client never sends a byte, so no frame is ever begun and only the idle timeout
            // can end the connection.
            var quiet = Next(server);
            Assert.Equal((NetEventType.Disconnected, 1), (quiet.Type, quiet.ConnectionId));
            Assert.Contains("nothing came", quiet.Reason);
        }
    }

    [Fact]
    public void Connections_beyond_the_limit_are_closed_as_they_come()
    {
        using var server = new MessageServer();
        server.Start(0);
        var clients = Enumerable.Range(0, MessageServer.MaxConnections + 8).Select(_ => new TcpClient()).ToList();
        try
        {
            foreach (var c in clients) c.Connect(IPAddress.Loopback, server.Port);
            // A socket that polls readable with no bytes available has been closed by the other
            // side. The server sends nothing here, so an open connection does not poll readable.
            static bool Closed(TcpClient c) => c.Client.Poll(0, SelectMode.SelectRead) && c.Client.Available == 0;
            var clock = Stopwatch.StartNew();
            while (clients.Count(Closed) < 8 && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);
            // Gives a wrongly closed ninth connection time to show before the exact count is
            // taken.
            Thread.Sleep(100);
            Assert.Equal(8, clients.Count(Closed));
            Assert.Equal(MessageServer.MaxConnections, server.ConnectionCount);
        }
        finally { clients.ForEach(c => c.Dispose()); }
    }
}
