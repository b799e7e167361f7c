namespace Tiltstrike.Game.Tests.Support;

/// <summary>The names of the scenes and templates the game ships.</summary>
public static class ShippedAssets
{
    public static IEnumerable<string> SceneNames() => Names("scenes");

    public static IEnumerable<string> TemplateNames() => Names("templates");

    private static IEnumerable<string> Names(string folder) =>
        Directory.GetFiles(Path.Combine(RepositoryRoot.Assets, folder), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!;
}
