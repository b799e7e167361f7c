/*
 * Checks how command-line arguments become run settings. Parse returns the settings with a null
 * error, or null with a message that names the offending option. The tests cover a full set of
 * options, the advert outcome by name, and arguments that must be refused.
 */
using Tiltstrike.Platform.Hosting;
using Tiltstrike.Platform.Packages.Ads;

namespace Tiltstrike.Platform.Tests.Hosting;

public class CommandLineTests
{
    [Fact]
    public void Every_option_lands_in_the_settings()
    {
        RunSettings? settings = CommandLine.Parse(
            ["--headless", "--scene", "Stage1", "--seconds", "400", "--autopilot", "--report", "--data-dir", "D", "--offline", "--screenshot", "s.png", "--seed", "7", "--fullscreen", "--script", "play.txt"],
            out string? error);

        Assert.Null(error);
        // Compared by value as a whole, so an option that also disturbs another setting fails too.
        Assert.Equal(
            new RunSettings { Headless = true, Scene = "Stage1", Seconds = 400, Autopilot = true, Report = true, DataFolder = "D", Offline = true, Screenshot = "s.png", Seed = 7, Fullscreen = true, Script = "play.txt" },
            settings);
    }

    [Theory]
    [InlineData("finish", AdOutcome.Finish)]
    [InlineData("none", AdOutcome.None)]
    public void The_advert_outcome_is_chosen_by_name(string name, AdOutcome outcome)
    {
        // A refused name gives null settings, and null equals neither outcome, so the test fails
        // instead of throwing.
        Assert.Equal(outcome, CommandLine.Parse(["--ads", name], out _)?.Ads);
    }

    /// <summary>
    /// An option in the value's place counts as a missing value (--scene --headless), yet -3 is
    /// read as a value and refused for its sign. A blank folder is present but still refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seconds" }, "--seconds needs a value")]
    [InlineData(new[] { "--seconds", "-3" }, "--seconds needs a positive number")]
    [InlineData(new[] { "--seconds", "soon" }, "--seconds needs a positive number")]
    [InlineData(new[] { "--scene", "--headless" }, "--scene needs a value")]
    [InlineData(new[] { "--script" }, "--script needs a value")]
    [InlineData(new[] { "--warp" }, "unknown option \"--warp\"")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number")]
    [InlineData(new[] { "--ads", "maybe" }, "--ads needs finish, skip, fail or none")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--data-dir", "  " }, "--data-dir needs a folder")]
    public void Bad_options_are_clear_errors(string[] args, string expected)
    {
        Assert.Null(CommandLine.Parse(args, out string? error));
        Assert.StartsWith(expected, error);
    }
}
