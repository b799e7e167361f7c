/*
 * Starts the game as a separate headless process, sends it a TERM signal and checks that it exits
 * with code 0, prints its report and saves its preferences. The signal goes out after the scene's
 * line appears in the log, so that the run is known to be under way when it is stopped. A
 * temporary data folder holds the log and the preferences until the test is disposed.
 */
using System.Diagnostics;
using System.Text.Json;
using Tiltstrike.Game.Tests.Windowed;

namespace Tiltstrike.Game.Tests.Flow;

/// <summary>The real executable asked to stop from outside (Ctrl+C, a stop request) ends as its own quit does.</summary>
public sealed class QuitSignalTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private readonly TempFolder _work = new("tiltstrike-signal-");

    public void Dispose() => _work.Dispose();

    // Only the stop request is sent: a test run started in the background inherits Ctrl+C ignored, and so would the game.
    [Fact]
    public void A_stop_request_ends_an_endless_run_cleanly_with_its_report()
    {
        // On other systems the test returns here and counts as passed without starting the game.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using GameProcess.Running game = GameProcess.Start(GameProcess.BuildFolder(),
            ["--headless", "--scene", "Endless", "--autopilot", "--seconds", "100000", "--report", "--data-dir", _work.Path], window: false);
        WaitForLine(_work.Combine("tiltstrike.log"), "Loaded scene \"Endless\"");

        Send("TERM", game.Process.Id);
        (int exit, string stdout, string errors) = game.WaitForExit(Limit);

        Assert.True(exit == 0, $"exit code {exit}; errors:\n{errors}");
        // Parsing the whole trimmed output also proves that nothing besides the one JSON report
        // was printed there.
        JsonElement report = JsonDocument.Parse(stdout.Trim()).RootElement;
        Assert.Equal("Endless", report.GetProperty("scene").GetString());
        Assert.True(File.Exists(_work.Combine("preferences.json")), "the record was not saved on the way out");
    }

    /// <summary>
    /// Polls every 100 ms for up to Limit. The later wait for the exit gets a full Limit of its
    /// own, so a hanging game can hold the test for about two minutes.
    /// </summary>
    private static void WaitForLine(string logFile, string text)
    {
        DateTime giveUp = DateTime.UtcNow + Limit;
        while (DateTime.UtcNow < giveUp)
        {
            if (File.Exists(logFile) && ReadShared(logFile).Contains(text, StringComparison.Ordinal))
            {
                return;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"\"{text}\" never reached {logFile}");
    }

    private static string ReadShared(string file)
    {
        // The game may still be writing the log, so the open must tolerate another writer; a plain
        // read share could fail on Windows-style locking.
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static void Send(string signal, int pid)
    {
        using Process kill = Process.Start("kill", ["-s", signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }
}
