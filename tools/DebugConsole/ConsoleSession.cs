/*
 * Runs two sides of one connection at once: a loop that reads typed lines and sends them, and a
 * background task that prints what the game sends. Connecting first takes down the previous
 * connection, then starts the reader task and a keep-alive task for the new client. The connection
 * fields are touched only by the typed-line side; the tasks work on the client and token handed to
 * them. Both sides print through one locked writer.
 */
namespace Digtown.DebugConsole;

/// <summary>
/// The interactive session: prints every line the game sends, sends every typed line as a
/// command. Lines starting with ':' belong to the console itself: ":reconnect", ":quit",
/// ":help". When the game drops the connection the session says so and waits for
/// ":reconnect" (or ":quit").
/// </summary>
public sealed class ConsoleSession(string host, int port, TextReader input, TextWriter output)
{
    public const string Help = """
        console commands:
          :reconnect   drop the connection (if any) and connect again
          :quit        leave the console
          :help        this text
        every other line is sent to the game as a command (try "help" or "print")
        """;

    DebugClient? _client;
    Task? _reader;
    CancellationTokenSource? _readCancel;
    /// <summary>
    /// Set while the console itself ends a connection, so the reader task doesn't report that end
    /// as the game's doing.
    /// </summary>
    volatile bool _closing;

    public async Task<int> RunAsync()
    {
        await ConnectAsync().ConfigureAwait(false);
        while (true)
        {
            string? line = await input.ReadLineAsync().ConfigureAwait(false);
            // Null is the end of input, as when piped input runs out, and leaves as ":quit" does.
            if (line == null || line == ":quit" || line == ":q") break;
            switch (line)
            {
                case "":
                    continue;
                case ":reconnect":
                    await ConnectAsync().ConfigureAwait(false);
                    continue;
                case ":help":
                    Write(Help);
                    continue;
            }
            // Null after a failed connect. A connection dropped by the game leaves the client set
            // until the next disconnect.
            if (_client == null)
            {
                Write("not connected; type :reconnect\n");
                continue;
            }
            try { await _client.SendCommandAsync(line).ConfigureAwait(false); }
            catch (IOException e) { Write($"send failed: {e.Message}; type :reconnect\n"); }
        }
        await DisconnectAsync().ConfigureAwait(false);
        return 0;
    }

    async Task ConnectAsync()
    {
        await DisconnectAsync().ConfigureAwait(false);
        try
        {
            _client = await DebugClient.ConnectAsync(host, port).ConfigureAwait(false);
        }
        catch (System.Net.Sockets.SocketException e)
        {
            Write($"cannot connect to {host}:{port}: {e.Message}; type :reconnect to try again\n");
            return;
        }
        Write($"connected to {host}:{port}\n");
        var client = _client;
        var cancel = _readCancel = new CancellationTokenSource();
        _reader = Task.Run(() => PrintLines(client, cancel.Token));
        _ = Task.Run(() => KeepAlive(client, cancel.Token));
    }

    /// <summary>
    /// Stops on cancellation or a failed send; after a disconnect without cancellation, the next
    /// send meets the disposed client and ends the loop.
    /// </summary>
    static async Task KeepAlive(DebugClient client, CancellationToken cancel)
    {
        try
        {
            while (true)
            {
                await Task.Delay(DebugClient.KeepAliveEvery, cancel).ConfigureAwait(false);
                await client.SendKeepAliveAsync(cancel).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }

    async Task PrintLines(DebugClient client, CancellationToken cancel)
    {
        try
        {
            while (await client.ReadLineAsync(cancel).ConfigureAwait(false) is { } line) Write(line.Content);
            if (!_closing) Write("the game closed the connection; type :reconnect\n");
        }
        catch (OperationCanceledException) { }
        catch (InvalidDataException e) { Write($"unreadable message from the game ({e.Message}); type :reconnect\n"); }
    }

    async Task DisconnectAsync()
    {
        var client = _client;
        var reader = _reader;
        var cancel = _readCancel;
        // Cleared before any await; with no client, as on the first connect, the method ends here.
        _client = null;
        _reader = null;
        _readCancel = null;
        if (client == null) return;
        _closing = true;
        try { client.ShutdownSend(); }
        catch (System.Net.Sockets.SocketException) { }
        // The reader gets two seconds to print what is still arriving and see the stream end; then
        // its read is cancelled. Either way it has finished before the client is disposed.
        if (reader != null && await Task.WhenAny(reader, Task.Delay(TimeSpan.FromSeconds(2))).ConfigureAwait(false) != reader)
        {
            cancel?.Cancel();
            await reader.ConfigureAwait(false);
        }
        client.Dispose();
        cancel?.Dispose();
        _closing = false;
    }

    void Write(string text)
    {
        // The reader task and the typed-line loop both write here; the lock keeps each text whole.
        lock (output)
        {
            output.Write(text);
            output.Flush();
        }
    }
}
