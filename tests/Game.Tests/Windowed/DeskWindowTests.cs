using Xunit.Abstractions;

namespace Tiltstrike.Game.Tests.Windowed;

/// <summary>A skip with the reason where no virtual desk (Xvfb and xdotool) can be set up.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DeskFactAttribute : FactAttribute
{
    public DeskFactAttribute()
    {
        if (VirtualDesk.Problem() is { } problem)
        {
            Skip = problem;
        }
    }
}

/// <summary>
/// The built game in a real window, played with xdotool by mouse alone or keys alone: out of a level whose
/// clock runs out, and on from a won one, then back to the title and out by Escape. A short first level
/// stands in for Stage1 so that each run takes seconds. The pad is played through the input model in
/// DeskPlayTests, since a virtual display has no pad.
/// </summary>
public sealed class DeskWindowTests(ITestOutputHelper output) : IDisposable
{
    private const string Overlay = """{ "name": "UI", "template": "LevelInterface" }""";

    private readonly TempFolder _work = new("tiltstrike-desk-");

    public void Dispose() => _work.Dispose();

    /// <summary>A copy of the game whose Stage1 is a ship alone with a clock of a few seconds, or already in the finish zone.</summary>
    private string GameWithShortStage1(bool winnable)
    {
        string game = _work.Combine("game");
        GameProcess.CopyFolder(GameProcess.BuildFolder(), game);
        string finish = winnable
            ? """{ "name": "Finish", "tag": "Finish", "components": { "BoxCollider": { "isTrigger": true, "size": [600, 600, 600] } } },"""
            : "";
        File.WriteAllText(Path.Combine(game, "assets", "scenes", "Stage1.json"), $$"""
            { "format": 1, "name": "Stage1", "objects": [
              {{finish}}
              { "name": "StarFighter", "template": "PlayerShip",
                "components": { "ShipController": { "Currentlvl": 1, "_time": {{(winnable ? 60 : 3)}},
                  "reticleFar": "@UI/HUD/ReticleFar", "reticleClose": "@UI/HUD/ReticleClose", "canons": "@UI/HUD/Counter" } } },
              {{Overlay}} ] }
            """);
        return game;
    }

    /// <summary>From the title to the first level, with the mouse (START, FLY MISSION) or with Enter alone.</summary>
    private VirtualDesk Play(bool winnable, bool byMouse)
    {
        string data = _work.Combine("data");
        Directory.CreateDirectory(data);
        // A returning player: the title leads to the campaign.
        File.WriteAllText(Path.Combine(data, "preferences.json"), """{ "format": 1, "values": { "FT": { "int": 1 } } }""");
        var desk = new VirtualDesk(GameWithShortStage1(winnable), data, "--seconds", "120");
        // The title loads before the window opens; the start-up line comes with the title's first frame on screen.
        desk.WaitFor("first frame of Title");
        Press(desk, byMouse, 640, 558);
        desk.WaitFor("Loaded scene \"@CampaignScreen\"");
        Press(desk, byMouse, 640, 420);
        desk.WaitFor("Loaded scene \"Stage1\"");
        return desk;
    }

    private static void Press(VirtualDesk desk, bool byMouse, int x, int y)
    {
        // A person takes a moment to reach for the mouse once a panel is up (and the pointer is free again).
        Thread.Sleep(1000);
        if (byMouse)
        {
            desk.Click(x, y);
        }
        else
        {
            desk.Key("Return");
        }
    }

    /// <summary>Back on the campaign screen (its second visit): Escape to the title, Escape again quits.</summary>
    private void LeaveByEscape(VirtualDesk desk)
    {
        desk.WaitFor("Loaded scene \"@CampaignScreen\"", times: 2);
        if (desk.LogHas("\"video\" playing"))
        {
            // Leaving a level may show an advert card over the next screen; it holds the keys until it ends.
            desk.WaitFor("\"video\" ended");
        }
        Thread.Sleep(500);
        desk.Key("Escape");
        desk.WaitFor("Loaded scene \"Title\"", times: 2);
        Thread.Sleep(500);
        desk.Key("Escape");
        Assert.Equal(0, desk.WaitForExit());
        output.WriteLine(desk.Errors);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_fails()
    {
        if (!OperatingSystem.IsLinux())
        {
            output.WriteLine("skipped: the display variables are a Linux matter");
            return;
        }

        (int exit, _, string errors) = GameProcess.Run(GameProcess.BuildFolder(), ["--data-dir", _work.Path, "--seconds", "1"], TimeSpan.FromSeconds(60), withoutDisplay: true);

        string[] lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // 139 would be the window library's segmentation fault.
        Assert.Equal(1, exit);
        string line = Assert.Single(lines);
        Assert.Contains("no display", line, StringComparison.Ordinal);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
        // The terminal shows warnings and errors only; the log file keeps the chatter too.
        Assert.Contains("Loaded scene", File.ReadAllText(_work.Combine("tiltstrike.log")), StringComparison.Ordinal);
    }

    [DeskFact]
    public void A_run_out_of_time_goes_to_the_campaign_by_one_click_on_CAMPAIGN()
    {
        using VirtualDesk desk = Play(winnable: false, byMouse: true);
        desk.WaitFor("level_fail");

        // CAMPAIGN sits 110 units below the middle of a 1280 x 720 window.
        Press(desk, byMouse: true, 640, 470);

        desk.WaitFor("Loaded scene \"@CampaignScreen\"", times: 2, seconds: 20);
    }

    [DeskFact]
    public void A_click_shorter_than_a_frame_on_CAMPAIGN_leaves_the_level_once()
    {
        using VirtualDesk desk = Play(winnable: false, byMouse: true);
        desk.WaitFor("level_fail");
        Thread.Sleep(1000);

        // The window library alone sees such a click neither go down nor come up.
        desk.Tap(640, 470);

        desk.WaitFor("Loaded scene \"@CampaignScreen\"", times: 2, seconds: 20);
        Thread.Sleep(500);
        Assert.Equal(1, desk.LogCount("level_quit"));
        Assert.Equal(1, desk.LogCount("interstitial \"video\" requested"));
    }

    [DeskFact]
    public void A_press_let_go_and_made_again_on_CAMPAIGN_within_a_frame_leaves_the_level()
    {
        using VirtualDesk desk = Play(winnable: false, byMouse: true);
        desk.WaitFor("level_fail");
        Thread.Sleep(1000);

        // The window library alone sees the button held throughout, so the second press never goes down.
        desk.PressAgainAt(640, 470);

        desk.WaitFor("Loaded scene \"@CampaignScreen\"", times: 2, seconds: 20);
        Assert.Equal(1, desk.LogCount("level_quit"));
    }

    [DeskFact]
    public void A_run_out_of_time_goes_to_the_campaign_by_keys_alone()
    {
        using VirtualDesk desk = Play(winnable: false, byMouse: false);
        desk.WaitFor("level_fail");

        Thread.Sleep(1000);
        desk.Key("Down");
        desk.Key("Return");

        LeaveByEscape(desk);
    }

    [DeskFact]
    public void A_won_level_goes_on_to_the_next_by_one_click_on_NEXT()
    {
        using VirtualDesk desk = Play(winnable: true, byMouse: true);
        desk.WaitFor("WON");

        Press(desk, byMouse: true, 640, 330);

        desk.WaitFor("Loaded scene \"Stage2\"");
    }

    [DeskFact]
    public void A_won_level_goes_on_by_keys_and_Escape_pauses_the_next_one()
    {
        using VirtualDesk desk = Play(winnable: true, byMouse: false);
        desk.WaitFor("WON");

        Press(desk, byMouse: false, 0, 0);
        desk.WaitFor("Loaded scene \"Stage2\"");
        // A key down before the level's first frame has read the keys is held over from before and does
        // nothing there; the ship's start comes after that reading.
        desk.WaitFor("Acceleration at start", times: 2);
        desk.Key("Escape");
        desk.Key("Down");
        desk.Key("Down");
        desk.Key("Return");

        LeaveByEscape(desk);
    }
}
