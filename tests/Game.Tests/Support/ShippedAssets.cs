namespace Tiltstrike.Game.Tests.Support;

/// <summary>The repository's own assets folder, found by walking up from the test binaries.</summary>
public static class ShippedAssets
{
    public static string Folder { get; } = Find();

    public static IEnumerable<string> SceneNames() =>
        Directory.GetFiles(Path.Combine(Folder, "scenes"), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!;

    public static IEnumerable<string> TemplateNames() =>
        Directory.GetFiles(Path.Combine(Folder, "templates"), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!;

    private static string Find()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "build.json")) && Directory.Exists(Path.Combine(candidate, "scenes")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("No assets folder with build.json above " + AppContext.BaseDirectory);
    }
}
