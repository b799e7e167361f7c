/*
 * Starts a board service on loopback and checks that it sends the pack in its bundle folder and
 * answers 404 to the other names tried, or to the pack itself when no folder is set. The
 * constructor lays out a temporary folder with one pack in "packs" and two decoys, and xUnit
 * builds a new instance for each test, so no test sees another's files. The good download goes
 * through HttpClient, while the refused targets go through RawGet, which writes the request on a
 * bare socket.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tiltstrike.BoardService.Tests.Support;

namespace Tiltstrike.BoardService.Tests;

/// <summary>The service's level-pack downloads: a pack of the folder, with its length, and nothing outside it.</summary>
public sealed class BundleEndpointTests : IDisposable
{
    private readonly TempFolder _folder = new("tiltstrike-board-bundles-");

    public BundleEndpointTests()
    {
        Directory.CreateDirectory(_folder.Combine("packs"));
        File.WriteAllBytes(_folder.Combine("packs", "nebula.bundle"), [1, 2, 3, 4, 5]);
        // It has a pack's extension but lies one level above the served folder, so its 404 cannot
        // be put down to its name.
        File.WriteAllText(_folder.Combine("secret.bundle"), "outside the folder");
        File.WriteAllText(_folder.Combine("packs", "notes.txt"), "not a pack");
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_pack_is_sent_with_its_length_and_other_names_are_not_found()
    {
        await using BoardRig rig = await BoardRig.StartAsync(StoreKind.Sqlite, o => { o.BundleFolder = _folder.Combine("packs"); return o; });
        using var http = new HttpClient();

        using HttpResponseMessage pack = await http.GetAsync(new Uri(rig.Board.Address, "bundles/nebula.bundle"));
        Assert.Equal(HttpStatusCode.OK, pack.StatusCode);
        Assert.Equal(5, pack.Content.Headers.ContentLength);
        Assert.Equal([1, 2, 3, 4, 5], await pack.Content.ReadAsByteArrayAsync());

        // The last three targets aim at secret.bundle one folder up: %2F is an escaped slash,
        // %2E%2E two escaped dots, and the last uses a backslash.
        foreach (string target in (string[])["/bundles/notes.txt", "/bundles/missing.bundle", "/bundles/..%2Fsecret.bundle", "/bundles/%2E%2E%2Fsecret.bundle", "/bundles/..\\secret.bundle"])
        {
            Assert.Equal(HttpStatusCode.NotFound, await RawGet(rig, target));
        }
    }

    [Fact]
    public async Task Without_a_bundle_folder_nothing_is_served()
    {
        await using BoardRig rig = await BoardRig.StartAsync(StoreKind.Sqlite);

        Assert.Equal(HttpStatusCode.NotFound, await RawGet(rig, "/bundles/nebula.bundle"));
    }

    /// <summary>Sends the request target byte for byte, past any client that would tidy it up.</summary>
    private static async Task<HttpStatusCode> RawGet(BoardRig rig, string target)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(rig.Board.Address.Host, rig.Board.Address.Port);
        await using NetworkStream stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: {rig.Board.Address.Authority}\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        // "HTTP/1.1 404 Not Found" splits into a second word of 404; a connection closed without
        // an answer gives "", which has no second word, so the test fails with an exception.
        string status = await reader.ReadLineAsync() ?? "";
        return (HttpStatusCode)int.Parse(status.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
    }
}
