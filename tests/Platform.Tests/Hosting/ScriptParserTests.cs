/*
 * Checks how script text is turned into steps, and how it is refused. Good lines are compared with
 * the step records they should produce, while bad ones must throw a ScriptFormatException whose
 * message starts with the file name and, where one line is at fault, its number. Only parsing and
 * loading are exercised, so no engine or session is needed.
 */
using System.Numerics;
using Tiltstrike.Platform.Hosting.Scripting;
using Tiltstrike.Platform.Hosting.Scripting.Steps;
using Tiltstrike.Platform.Input;

namespace Tiltstrike.Platform.Tests.Hosting;

/// <summary>What a script line means, and the lines refused before any run starts.</summary>
public class ScriptParserTests
{
    /// <summary>
    /// Pairs of a line and its step, without the line number, which the test adds. The argument
    /// count decides what a click means: one is a name, even "1", and two are a point. A key press
    /// has no duration (null) while a hold has seconds. The text of type and shot runs to the end
    /// of the line, so inner spaces and quotes are kept and the outer spaces of type are dropped.
    /// </summary>
    public static TheoryData<string, ScriptStep> Lines() => new()
    {
        { "wait 1.5", new WaitStep(1.5) },
        { "until StarFighter", new UntilStep("StarFighter", UntilStep.DefaultSeconds) },
        { "until \"Tut 1\" 5", new UntilStep("Tut 1", 5) },
        { "click 1", new ClickStep("1", Vector2.Zero) },
        { "click \"Big Button\"", new ClickStep("Big Button", Vector2.Zero) },
        { "click 0.5 0.25", new ClickStep(null, new Vector2(0.5f, 0.25f)) },
        { "key Escape", new PressStep(new InputSource(SourceKind.Key, (int)Key.Escape), null) },
        { "hold\tLeftControl 2", new PressStep(new InputSource(SourceKind.Key, (int)Key.LeftControl), 2) },
        { "key pad:Start", new PressStep(new InputSource(SourceKind.PadButton, (int)PadButton.Start), null) },
        { "type  Ace of \"Spades\" ", new TypeStep("Ace of \"Spades\"") },
        { "tilt -1 0.5 2", new TiltStep(new Vector2(-1f, 0.5f), 2) },
        { "shot out/menu one.png", new ShotStep("out/menu one.png") },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_reads_as_its_step(string line, ScriptStep expected)
    {
        // The comment and the blank line put the tested line third, and the Windows line endings
        // must not end up in its last argument.
        Script script = Script.Parse("# first line is a comment\r\n\r\n" + line + "\r\n", "s.txt");

        // Steps are records, so this compares the concrete type and every value, including the
        // line number.
        Assert.Equal(expected with { Line = 3 }, Assert.Single(script.Steps));
    }

    /// <summary>
    /// Step names are case-sensitive, and a name with spaces needs quotes, or its words count as
    /// extra arguments. A quoted "1" is not accepted as a number, nor is NaN, which .NET's own
    /// parsing would take. pad:LeftX is refused because key wants a key or button, not a stick
    /// axis.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "s.txt:2: unknown step \"jump\"")]
    [InlineData("Wait 1", "s.txt:2: unknown step \"Wait\"")]
    [InlineData("wait", "s.txt:2: expected wait S")]
    [InlineData("wait soon", "s.txt:2: wait S: \"soon\" is not a number")]
    [InlineData("wait -1", "s.txt:2: wait S: -1 is out of range")]
    [InlineData("wait NaN", "s.txt:2: wait S: \"NaN\" is not a number")]
    [InlineData("until", "s.txt:2: expected until NAME [S]")]
    [InlineData("until Tut 1 5", "s.txt:2: expected until NAME [S]")]
    [InlineData("until \"Tut 1", "s.txt:2: until NAME [S]: a quote is not closed")]
    [InlineData("click \"\"", "s.txt:2: click NAME or click X Y: an empty name")]
    [InlineData("click 0.5 1.5", "s.txt:2: click X Y: 1.5 is out of range (from 0 to 1)")]
    [InlineData("click 0.5 \"1\"", "s.txt:2: click X Y: \"1\" is not a number")]
    [InlineData("key Banana", "s.txt:2: \"Banana\" is not a key or button of the input map")]
    [InlineData("key pad:LeftX", "s.txt:2: \"pad:LeftX\" is not a key or button of the input map")]
    [InlineData("key Space Space", "s.txt:2: expected key KEY")]
    [InlineData("hold Space", "s.txt:2: expected hold KEY S")]
    [InlineData("type", "s.txt:2: type TEXT needs the text to type")]
    [InlineData("tilt 2 0 1", "s.txt:2: tilt X Y S: 2 is out of range (from -1 to 1)")]
    [InlineData("tilt 0 0", "s.txt:2: expected tilt X Y S")]
    [InlineData("shot", "s.txt:2: shot FILE needs the file to write")]
    public void A_bad_line_refuses_the_whole_script_naming_its_line(string line, string expected)
    {
        var error = Assert.Throws<ScriptFormatException>(() => Script.Parse("wait 1\n" + line + "\nwait 1", "s.txt"));

        Assert.StartsWith(expected, error.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("# only a comment\n\n")]
    public void A_script_without_steps_is_refused(string text)
    {
        var error = Assert.Throws<ScriptFormatException>(() => Script.Parse(text, "s.txt"));

        // No single line is at fault here, so the message has the file name without a number.
        Assert.StartsWith("s.txt: no steps", error.Message);
    }

    [Fact]
    public void A_missing_file_is_refused_with_its_name()
    {
        string path = Path.Combine(Path.GetTempPath(), "tiltstrike-no-such-script.txt");

        // The read failure has to surface as a script error, not as a bare file exception.
        var error = Assert.Throws<ScriptFormatException>(() => Script.Load(path));

        Assert.StartsWith(path + ": cannot be read", error.Message);
    }
}
