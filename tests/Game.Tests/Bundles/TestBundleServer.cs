using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tiltstrike.Game.Tests.Bundles;

/// <summary>
/// A small static file server on the loopback interface only, for bundles the tests make (hostile ones
/// included): GET (and HEAD) of the paths it was given, with their length announced, one request per
/// connection, optionally paced so a download lasts a while. It counts the requests for each path.
/// </summary>
public sealed class TestBundleServer : IDisposable
{
    private const int MaxHeaderBytes = 8 * 1024;

    private readonly TcpListener _listener;
    private readonly ConcurrentDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _requests = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();

    private TestBundleServer(TcpListener listener)
    {
        _listener = listener;
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>Bytes written at a time.</summary>
    public int ChunkBytes { get; set; } = 16 * 1024;

    /// <summary>A pause after each chunk sent, so that a download takes a while; zero sends at full speed.</summary>
    public TimeSpan ChunkDelay { get; set; }

    /// <summary>Starts serving on 127.0.0.1 at <paramref name="port"/>; throws <see cref="SocketException"/> when it is taken.</summary>
    public static TestBundleServer Start(int port = 0)
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        return new TestBundleServer(listener);
    }

    /// <summary>The address of a served path.</summary>
    public string UrlOf(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Serve(string path, byte[] bytes) => _files[path] = bytes;

    /// <summary>Requests made for a path so far, served or not.</summary>
    public int RequestsFor(string path) => _requests.TryGetValue(path, out int count) ? count : 0;

    public void Dispose()
    {
        if (_stop.IsCancellationRequested)
        {
            return;
        }
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception error) when (error is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                timeout.CancelAfter(TimeSpan.FromSeconds(30));
                string? head = await ReadHead(stream, timeout.Token).ConfigureAwait(false);
                string[] requestLine = head?.Split("\r\n", 2)[0].Split(' ') ?? [];
                if (requestLine.Length != 3)
                {
                    await Reply(stream, 400, "Bad Request", [], false, timeout.Token).ConfigureAwait(false);
                    return;
                }
                string method = requestLine[0];
                string path = requestLine[1].Split('?', 2)[0];
                _requests.AddOrUpdate(path, 1, (_, n) => n + 1);
                if (method is not ("GET" or "HEAD"))
                {
                    await Reply(stream, 405, "Method Not Allowed", [], false, timeout.Token).ConfigureAwait(false);
                }
                else if (_files.TryGetValue(path, out byte[]? body))
                {
                    await Reply(stream, 200, "OK", body, method == "HEAD", timeout.Token).ConfigureAwait(false);
                }
                else
                {
                    await Reply(stream, 404, "Not Found", [], false, timeout.Token).ConfigureAwait(false);
                }
            }
            catch (Exception error) when (error is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or took too long; nothing is owed to it.
            }
        }
    }

    private static async Task<string?> ReadHead(NetworkStream stream, CancellationToken cancel)
    {
        byte[] buffer = new byte[MaxHeaderBytes];
        int length = 0;
        while (length < buffer.Length)
        {
            int got = await stream.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false);
            if (got == 0)
            {
                return null;
            }
            length += got;
            string text = Encoding.ASCII.GetString(buffer, 0, length);
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                return text;
            }
        }
        return null;
    }

    private async Task Reply(NetworkStream stream, int status, string reason, byte[] body, bool headOnly, CancellationToken cancel)
    {
        string head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: application/zip\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), cancel).ConfigureAwait(false);
        if (headOnly)
        {
            return;
        }
        int chunk = Math.Max(1, ChunkBytes);
        for (int sent = 0; sent < body.Length; sent += chunk)
        {
            await stream.WriteAsync(body.AsMemory(sent, Math.Min(chunk, body.Length - sent)), cancel).ConfigureAwait(false);
            if (ChunkDelay > TimeSpan.Zero)
            {
                await Task.Delay(ChunkDelay, cancel).ConfigureAwait(false);
            }
        }
    }
}
