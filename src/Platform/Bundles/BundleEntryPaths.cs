namespace Tiltstrike.Platform.Bundles;

/// <summary>
/// Which entry paths a bundle may hold: relative paths that stay inside it, in the assets layout, with data
/// formats only. Anything else (a path out of the bundle, a program, a link) is refused before it is read.
/// </summary>
public static class BundleEntryPaths
{
    public const string Manifest = "manifest.json";

    private static readonly (string Folder, string Extension)[] s_content =
        [("scenes/", ".json"), ("templates/", ".json"), ("models/", ".obj"), ("textures/", ".png")];

    /// <summary>Null when the path is a safe relative path; otherwise why it is not.</summary>
    public static string? Unsafe(string path)
    {
        if (path.Length == 0)
        {
            return "an entry has an empty name";
        }
        if (path[0] == '/' || path.Contains('\\') || path.Contains(':') || path.Contains('\0'))
        {
            return $"entry \"{path}\" is an absolute or drive path, which would leave the bundle";
        }
        foreach (string segment in path.Split('/'))
        {
            if (segment is "" or "." or "..")
            {
                return $"entry \"{path}\" has a \"{segment}\" step, which could leave the bundle";
            }
        }
        return null;
    }

    /// <summary>True for the content a bundle may carry besides its manifest.</summary>
    public static bool IsContent(string path)
    {
        foreach ((string folder, string extension) in s_content)
        {
            if (path.StartsWith(folder, StringComparison.Ordinal) && path.EndsWith(extension, StringComparison.OrdinalIgnoreCase)
                && path.Length > folder.Length + extension.Length)
            {
                return true;
            }
        }
        return false;
    }

    public static string Allowed => string.Join(", ", s_content.Select(c => c.Folder + "*" + c.Extension));

    /// <summary>The entry path of the template of that name.</summary>
    public static string Template(string name) => "templates/" + name + ".json";
}
