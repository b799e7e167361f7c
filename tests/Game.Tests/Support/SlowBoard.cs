/*
 * Serves a fixed text over bare HTTP from a background task, holding each reply back for the given
 * delay. The constructor starts the listener and then the accept loop, which runs until Dispose
 * cancels the shared token and stops the listener.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tiltstrike.Game.Tests.Support;

/// <summary>
/// A board on loopback that answers every request with the same board text, but only after a delay of wall
/// time: a slow network, for what the game does while it waits.
/// </summary>
public sealed class SlowBoard : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; the real number is known only once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public SlowBoard(string boardText, TimeSpan delay)
    {
        _listener.Start();
        _ = Task.Run(() => ServeAsync(boardText, delay));
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/lb/";

    private async Task ServeAsync(string boardText, TimeSpan delay)
    {
        byte[] body = Encoding.UTF8.GetBytes(boardText);
        // The length counts encoded bytes, not characters, which differ for non-ASCII text.
        byte[] head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        // Clients are served one after another, so delays add up: with 2 s, the second of two
        // simultaneous requests waits about 4 s.
        while (!_stop.IsCancellationRequested)
        {
            // A dropped connection ends only its own turn; after cancellation the loop condition
            // ends the task.
            try
            {
                using TcpClient client = await _listener.AcceptTcpClientAsync(_stop.Token);
                await using NetworkStream stream = client.GetStream();
                using var request = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
                // Skips the request line and headers up to the blank line; null, when the client
                // closes early, also ends it.
                while (!string.IsNullOrEmpty(await request.ReadLineAsync(_stop.Token)))
                {
                }
                await Task.Delay(delay, _stop.Token);
                await stream.WriteAsync(head, _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception error) when (error is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
