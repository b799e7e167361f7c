/*
 * Turns a load problem into one line of text, which SceneDirector logs when a scene file fails to
 * read, and keeps the parts of that line as properties.
 */
namespace Tiltstrike.Platform.Scenes.Loading;

/// <summary>A scene or template file that cannot be loaded, with the file, object and field it concerns.</summary>
public sealed class SceneFormatException : Exception
{
    public SceneFormatException(string file, string? objectPath, string? field, string problem)
        : base(Describe(file, objectPath, field, problem))
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    public string? ObjectPath { get; }

    public string? Field { get; }

    public string Problem { get; }

    /// <summary>
    /// Static because it runs in the base constructor call, before the properties are set. Null
    /// parts are left out, so a null object with field "radius" gives: file, field "radius":
    /// problem.
    /// </summary>
    private static string Describe(string file, string? objectPath, string? field, string problem)
    {
        string where = file;
        if (objectPath is not null)
        {
            where += $", object \"{objectPath}\"";
        }
        if (field is not null)
        {
            where += $", field \"{field}\"";
        }
        return $"{where}: {problem}";
    }
}
