/*
 * Runs the real executable headless with script files written on the spot and checks how a bad
 * script ends the process. A script that cannot be parsed gives exit code 2 and no run, while a
 * step that fails during play gives exit code 3 and still yields a report. Both tests put the
 * script in the same temporary folder that the game uses for its data.
 */
using System.Text.Json;
using Tiltstrike.Game.Tests.Windowed;

namespace Tiltstrike.Game.Tests.Flow;

/// <summary>The real executable with --script: how a refused script and a failed step end the process.</summary>
public sealed class ScriptExitCodeTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private readonly TempFolder _work = new("tiltstrike-script-");

    public void Dispose() => _work.Dispose();

    [Fact]
    public void A_malformed_script_is_refused_before_the_run_with_exit_code_2()
    {
        string work = _work.Path;
        string script = Path.Combine(work, "bad.txt");
        // The unknown word stands on the third line, after two good steps, so the expected message
        // carries ":3:" and the absent preferences file shows that the good steps were not played
        // first.
        File.WriteAllText(script, "wait 1\nclick Prompt\njump 3\n");

        (int exit, string stdout, string errors) = GameProcess.Run(GameProcess.BuildFolder(),
            ["--headless", "--report", "--script", script, "--data-dir", work], Limit, window: false);

        Assert.Equal(2, exit);
        Assert.Contains($"Tiltstrike: {script}:3: unknown step \"jump\"", errors);
        Assert.Equal("", stdout.Trim());
        Assert.False(File.Exists(Path.Combine(work, "preferences.json")), "the run started");
    }

    [Fact]
    public void A_failed_step_ends_the_run_with_exit_code_3_one_line_and_the_report()
    {
        string work = _work.Path;
        string script = Path.Combine(work, "buy.txt");
        File.WriteAllText(script, "# the title has no shop\nuntil Prompt\nclick Buy\nwait 1\n");

        (int exit, string stdout, string errors) = GameProcess.Run(GameProcess.BuildFolder(),
            ["--headless", "--report", "--script", script, "--data-dir", work], Limit, window: false);

        string failure = $"{script}:3: no button or widget \"Buy\" on screen on scene \"Title\"";
        Assert.Equal(3, exit);
        // Exactly one line of the error output may hold the failure; a second copy would fail the
        // test too.
        Assert.Single(errors.Split('\n'), line => line.Contains(failure, StringComparison.Ordinal));
        JsonElement report = JsonDocument.Parse(stdout.Trim()).RootElement;
        Assert.Equal(failure, report.GetProperty("script").GetProperty("failed").GetString());
        Assert.Equal(1, report.GetProperty("script").GetProperty("done").GetInt32());
        Assert.Equal(3, report.GetProperty("script").GetProperty("steps").GetInt32());
    }
}
