using System.Buffers.Binary;
using System.Net.Sockets;
using Digtown.Game.Framework;

namespace Digtown.DebugConsole;

/// <summary>A log line or stack trace the game sent: its text (ending in a line break) and level.</summary>
public readonly record struct LogLine(string Content, int Type);

/// <summary>
/// One connection to the game's debug command service. Messages are <see cref="SerializedData"/>
/// bodies framed by a 4-byte big-endian length; the game sends id 1 (a log line), the client
/// sends id 2 (a command line). Frames from the game longer than 1 MiB end the connection.
/// </summary>
public sealed class DebugClient : IDisposable
{
    public const int MaxFrameBytes = 1 << 20;

    readonly TcpClient _tcp;
    readonly NetworkStream _stream;
    readonly SemaphoreSlim _sendLock = new(1, 1);

    DebugClient(TcpClient tcp)
    {
        _tcp = tcp;
        _stream = tcp.GetStream();
    }

    public static async Task<DebugClient> ConnectAsync(string host, int port, CancellationToken cancel = default)
    {
        var tcp = new TcpClient { NoDelay = true };
        try
        {
            await tcp.ConnectAsync(host, port, cancel).ConfigureAwait(false);
        }
        catch
        {
            tcp.Dispose();
            throw;
        }
        return new DebugClient(tcp);
    }

    public Task SendCommandAsync(string commandLine, CancellationToken cancel = default)
    {
        var data = new SerializedData();
        data.SetString("command", commandLine);
        data.SetInt("id", 2);
        var body = new MemoryStream();
        data.WriteStreamData(body);
        return SendFrameAsync(body.ToArray(), cancel);
    }

    /// <summary>How often an idle console says it is still there (the game closes connections silent for five minutes).</summary>
    public static readonly TimeSpan KeepAliveEvery = TimeSpan.FromSeconds(60);

    /// <summary>An empty message, which the game ignores: it keeps an idle console connected.</summary>
    public Task SendKeepAliveAsync(CancellationToken cancel = default) => SendFrameAsync(new byte[4], cancel);

    /// <summary>Sends one frame as it is; the debug tools use it to probe the service.</summary>
    public async Task SendFrameAsync(ReadOnlyMemory<byte> body, CancellationToken cancel = default)
    {
        var header = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(header, body.Length);
        await _sendLock.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            await _stream.WriteAsync(header, cancel).ConfigureAwait(false);
            await _stream.WriteAsync(body, cancel).ConfigureAwait(false);
        }
        finally { _sendLock.Release(); }
    }

    /// <summary>The next log line, or null when the game closed the connection.</summary>
    public async Task<LogLine?> ReadLineAsync(CancellationToken cancel = default)
    {
        while (true)
        {
            var header = new byte[4];
            if (!await ReadExactly(header, cancel).ConfigureAwait(false)) return null;
            int length = BinaryPrimitives.ReadInt32BigEndian(header);
            if (length < 0 || length > MaxFrameBytes)
                throw new InvalidDataException($"the game sent a frame of {length} bytes; at most {MaxFrameBytes} are accepted");
            var body = new byte[length];
            if (!await ReadExactly(body, cancel).ConfigureAwait(false)) return null;
            var data = new SerializedData();
            data.ReadStreamData(new MemoryStream(body, writable: false));
            if (data.GetInt("id", 0) != 1) continue;
            return new LogLine(data.GetString("content", "") ?? "", data.GetInt("type", 0));
        }
    }

    async Task<bool> ReadExactly(byte[] buffer, CancellationToken cancel)
    {
        try
        {
            await _stream.ReadExactlyAsync(buffer, cancel).ConfigureAwait(false);
            return true;
        }
        catch (EndOfStreamException) { return false; }
        catch (IOException) { return false; }
    }

    /// <summary>
    /// Says goodbye: stops sending, so the game sees the end of the stream and closes its side.
    /// Read on until then, so the game has let this connection go before the next one comes.
    /// </summary>
    public void ShutdownSend() => _tcp.Client.Shutdown(SocketShutdown.Send);

    public void Dispose()
    {
        _stream.Dispose();
        _tcp.Dispose();
        _sendLock.Dispose();
    }
}
