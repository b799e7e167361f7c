namespace Tiltstrike.Platform.Hosting.Scripting;

/// <summary>A player-level script: steps read from a file, each with its line number, checked before any run starts.</summary>
public sealed class Script
{
    internal Script(string file, IReadOnlyList<ScriptStep> steps)
    {
        File = file;
        Steps = steps;
    }

    /// <summary>The file as it was named, for messages ("menus.txt:4: ...").</summary>
    public string File { get; }

    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>Reads and checks a script; a file that cannot be read or a bad line is a <see cref="ScriptFormatException"/>.</summary>
    public static Script Load(string path)
    {
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptFormatException($"{path}: cannot be read: {error.Message}");
        }
        return ScriptParser.Parse(text, path);
    }

    public static Script Parse(string text, string file) => ScriptParser.Parse(text, file);
}

/// <summary>A script refused before its run: the message names the file, the line and what is wrong.</summary>
public sealed class ScriptFormatException(string message) : Exception(message);
