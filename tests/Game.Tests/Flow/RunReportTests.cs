/*
 * Checks the "outcome" and "player" values of a run's report inside the test process, without
 * starting the executable. Each test wraps the shared level engine in a headless Session, lets
 * GameSession prepare it, and then starts a scene. Preparation comes first, so the outcome is
 * drawn from what happens after it. The report is then written to memory and read back as JSON.
 */
using System.Text.Json;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform.Hosting;

namespace Tiltstrike.Game.Tests.Flow;

/// <summary>What the game adds to a run's report: the first outcome the overlay reached, and the ship.</summary>
public sealed class RunReportTests : IDisposable
{
    private readonly Levels _levels = new();

    public void Dispose() => _levels.Dispose();

    [Theory]
    [InlineData(new string[0], "running")]
    [InlineData(new[] { "Success" }, "success")]
    [InlineData(new[] { "Fail" }, "fail")]
    [InlineData(new[] { "Fail", "Success" }, "fail")]
    public void The_outcome_is_the_first_panel_the_overlay_showed(string[] messages, string expected)
    {
        var session = new Session(_levels.Engine, new RunSettings { Headless = true });
        GameSession.Prepare(session);
        _levels.Start("Level1");

        // Each message gets a frame of its own, so with Fail then Success the overlay has handled
        // Fail before Success arrives, and "fail" stands. With no message the outcome is still
        // "running".
        foreach (string message in messages)
        {
            _levels.Engine.Scenes.Find(SceneContract.Overlay)!.Send(message);
            _levels.Run(1);
        }

        Assert.Equal(expected, Report(session).GetProperty("outcome").GetString());
    }

    [Fact]
    public void Rolling_the_credits_is_an_outcome_of_its_own()
    {
        var session = new Session(_levels.Engine, new RunSettings { Headless = true });
        GameSession.Prepare(session);

        _levels.Start("Credits");

        Assert.Equal("credits", Report(session).GetProperty("outcome").GetString());
    }

    [Fact]
    public void A_level_without_a_ship_controller_reports_no_player()
    {
        var session = new Session(_levels.Engine, new RunSettings { Headless = true });
        GameSession.Prepare(session);
        _levels.Start("Level1");

        Assert.Equal(JsonValueKind.Null, Report(session).GetProperty("player").ValueKind);
    }

    private static JsonElement Report(Session session)
    {
        using var output = new MemoryStream();
        session.WriteReport(output);
        // Clone gives an element that no longer depends on the JsonDocument, which goes out of
        // reach when this method returns.
        return JsonDocument.Parse(output.ToArray()).RootElement.Clone();
    }
}
