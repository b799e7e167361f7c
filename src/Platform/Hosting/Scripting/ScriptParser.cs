/*
 * Turns script text into a Script, or refuses it at the first bad line. Parse cuts the text into
 * lines and each line into a step word and the rest; Step picks the step type and has Words,
 * Number and KeyOf check the arguments. Those helpers throw a FormatException that says only what
 * is wrong, and Parse rethrows it as a ScriptFormatException with the file and line in front. No
 * state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using Tiltstrike.Platform.Hosting.Scripting.Steps;
using Tiltstrike.Platform.Input;

namespace Tiltstrike.Platform.Hosting.Scripting;

/// <summary>
/// Reads a script, one step a line: a word, then its arguments separated by spaces. A name with spaces in it
/// is written in double quotes ("Tut 1"); "type" and "shot" take the rest of the line as it stands. Blank
/// lines and lines starting with # are skipped.
/// </summary>
internal static class ScriptParser
{
    /// <summary>
    /// Used only in messages; the switch in Step decides which words work, so the two must be
    /// changed together.
    /// </summary>
    private const string StepNames = "wait, until, click, key, hold, type, tilt, shot";

    public static Script Parse(string text, string file)
    {
        var steps = new List<ScriptStep>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Trimming also drops the carriage return that splitting on '\n' leaves in files with
            // Windows line ends.
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            int split = line.IndexOfAny([' ', '\t']);
            string word = split < 0 ? line : line[..split];
            string rest = split < 0 ? "" : line[(split + 1)..].Trim();
            try
            {
                // The number counts blank and comment lines too, so it matches what an editor
                // shows. ScriptRunner puts it in its failure message.
                steps.Add(Step(word, rest) with { Line = i + 1 });
            }
            catch (FormatException error)
            {
                throw new ScriptFormatException($"{file}:{i + 1}: {error.Message}");
            }
        }
        // A script with no steps would count as finished before its first frame, so it is refused
        // here.
        if (steps.Count == 0)
        {
            throw new ScriptFormatException($"{file}: no steps (the steps are {StepNames})");
        }
        return new Script(file, steps);
    }

    private static ScriptStep Step(string word, string rest)
    {
        switch (word)
        {
            case "wait":
                return new WaitStep(Seconds(Single(rest, "wait S"), "wait S"));
            case "until":
            {
                List<Word> words = Words(rest, 1, 2, "until NAME [S]");
                double seconds = words.Count == 2 ? Seconds(words[1], "until NAME [S]") : UntilStep.DefaultSeconds;
                return new UntilStep(words[0].Text, seconds);
            }
            case "click":
            {
                List<Word> words = Words(rest, 1, 2, "click NAME or click X Y");
                // The word count picks the form: one word is a widget's name, two are a position
                // with each part from 0 to 1. An unquoted "click Tut 1" is therefore read as a
                // position and fails because "Tut" is not a number.
                if (words.Count == 1)
                {
                    return new ClickStep(words[0].Text, Vector2.Zero);
                }
                double x = Number(words[0], "click X Y", 0, 1);
                double y = Number(words[1], "click X Y", 0, 1);
                // The null name marks a click by position.
                return new ClickStep(null, new Vector2((float)x, (float)y));
            }
            case "key":
                return new PressStep(KeyOf(Single(rest, "key KEY")), null);
            case "hold":
            {
                List<Word> words = Words(rest, 2, 2, "hold KEY S");
                return new PressStep(KeyOf(words[0]), Seconds(words[1], "hold KEY S"));
            }
            case "type":
                // The text skips Words, so quotes and inner spacing reach the step unchanged; only
                // the ends were trimmed.
                return new TypeStep(rest.Length > 0 ? rest : throw new FormatException("type TEXT needs the text to type"));
            case "tilt":
            {
                List<Word> words = Words(rest, 3, 3, "tilt X Y S");
                var stick = new Vector2((float)Number(words[0], "tilt X Y S", -1, 1), (float)Number(words[1], "tilt X Y S", -1, 1));
                return new TiltStep(stick, Seconds(words[2], "tilt X Y S"));
            }
            case "shot":
                return new ShotStep(rest.Length > 0 ? rest : throw new FormatException("shot FILE needs the file to write"));
            default:
                throw new FormatException($"unknown step \"{word}\" (the steps are {StepNames})");
        }
    }

    /// <summary>A key or button as the input map names it: "Space", "W", "Escape", or "key:Space", "mouse:Right", "pad:Start".</summary>
    private static InputSource KeyOf(Word word)
    {
        // A bare name is taken as a keyboard key: "W" becomes "key:W", while "mouse:Right" stays
        // as it is.
        string text = word.Text.Contains(':', StringComparison.Ordinal) ? word.Text : "key:" + word.Text;
        // The three kinds allowed are the ones ScriptedDevices.ApplyTo can press; a source of
        // another kind would be held without effect.
        if (InputSource.Parse(text) is { Kind: SourceKind.Key or SourceKind.Mouse or SourceKind.PadButton } source)
        {
            return source;
        }
        throw new FormatException($"\"{word.Text}\" is not a key or button of the input map (for example Space, Escape, W, LeftShift, mouse:Right, pad:Start)");
    }

    /// <summary>
    /// The maximum doubles as a sign of "no upper limit" to Number, so "wait -1" is reported as "at
    /// least 0".
    /// </summary>
    private static double Seconds(Word word, string usage) => Number(word, usage, 0, double.MaxValue);

    private static double Number(Word word, string usage, double min, double max)
    {
        // A quoted "5" is a name, never a number. NaN has to be refused here, since it would pass
        // both range comparisons below.
        if (word.Quoted || !double.TryParse(word.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value))
        {
            throw new FormatException($"{usage}: \"{word.Text}\" is not a number");
        }
        if (value < min || value > max)
        {
            string range = max == double.MaxValue ? $"at least {min}" : $"from {min} to {max}";
            throw new FormatException($"{usage}: {word.Text} is out of range ({range})");
        }
        return value;
    }

    private static Word Single(string rest, string usage) => Words(rest, 1, 1, usage)[0];

    /// <summary>Splits on spaces, keeping a double-quoted run as one word; the count must be within bounds.</summary>
    private static List<Word> Words(string rest, int fewest, int most, string usage)
    {
        var words = new List<Word>();
        int i = 0;
        while (i < rest.Length)
        {
            if (char.IsWhiteSpace(rest[i]))
            {
                i++;
                continue;
            }
            // A quote counts only at the start of a word: a"b c" splits into a"b and c". There is
            // no escape, so a quoted name cannot contain a quote.
            if (rest[i] == '"')
            {
                int close = rest.IndexOf('"', i + 1);
                if (close < 0)
                {
                    throw new FormatException($"{usage}: a quote is not closed");
                }
                if (close == i + 1)
                {
                    throw new FormatException($"{usage}: an empty name");
                }
                words.Add(new Word(rest[(i + 1)..close], Quoted: true));
                // The next word may follow the closing quote without a space.
                i = close + 1;
                continue;
            }
            int end = i;
            while (end < rest.Length && !char.IsWhiteSpace(rest[end]))
            {
                end++;
            }
            words.Add(new Word(rest[i..end], Quoted: false));
            i = end;
        }
        if (words.Count < fewest || words.Count > most)
        {
            throw new FormatException($"expected {usage}");
        }
        return words;
    }

    /// <summary>
    /// Quoted records how the word was written, which its text no longer shows once the quotes are
    /// cut off.
    /// </summary>
    private readonly record struct Word(string Text, bool Quoted);
}
