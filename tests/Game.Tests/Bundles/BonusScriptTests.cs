/*
 * Plays a script that downloads the bonus level from the campaign screen while a local board
 * service serves the pack, then reads the run's report for the result.
 */
using System.Text.Json;
using Tiltstrike.Game.Tests.Support;

namespace Tiltstrike.Game.Tests.Bundles;

/// <summary>The bonus level played as "--script" plays it, with the game's own service serving the pack.</summary>
public sealed class BonusScriptTests
{
    [Fact]
    public void A_script_downloads_the_bonus_level_from_the_campaign_screen_and_the_pilot_wins_it()
    {
        using var run = new ScriptedRun("bonus-download-and-win.txt", scene: "@CampaignScreen", autopilot: true);
        // Started before the script runs, because the script's download needs a server to answer
        // it.
        LocalBoard? service = LocalBoard.StartIfLocal(run.Engine, offline: false, run.Engine.Options.DataFolder!);
        try
        {
            run.Run();
        }
        finally
        {
            service?.Dispose();
        }

        JsonElement report = run.Report();
        // A null "failed" means that no step of the script failed; otherwise the script's part of
        // the report is printed.
        Assert.True(report.GetProperty("script").GetProperty("failed").ValueKind == JsonValueKind.Null, report.GetProperty("script").ToString());
        Assert.Equal("success", report.GetProperty("outcome").GetString());
        Assert.Equal("Nebula", report.GetProperty("endScene").GetString());
    }
}
