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
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (server.TryDequeue(out var e)) return e;
            Thread.Sleep(1);
        }
        throw new TimeoutException("no event within 10 s");
    }

    static byte[] Frame(int length, byte fill = 7)
    {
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
        a.GetStream().Write([.. Frame(3, 1), .. Frame(0), .. Frame(2, 9)]);
        Assert.Equal([1, 1, 1], Next(server).Data);
        Assert.Empty(Next(server).Data!);
        Assert.Equal([9, 9], Next(server).Data);

        Assert.True(server.Send(1, [5, 6]));
        Assert.False(server.Send(42, [5]));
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
        Assert.Equal(NetEventType.Connected, Next(server).Type);
        Assert.Equal(NetEventType.Connected, Next(server).Type);
        bad.GetStream().Write(Frame(length)[..4]);
        var closed = Next(server);
        Assert.Equal((NetEventType.Disconnected, 1), (closed.Type, closed.ConnectionId));
        good.GetStream().Write(Frame(1));
        var data = Next(server);
        Assert.Equal((NetEventType.Data, 2), (data.Type, data.ConnectionId));
        Assert.True(server.Active);
    }
}
