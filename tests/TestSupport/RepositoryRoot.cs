namespace Tiltstrike.TestSupport;

/// <summary>The checkout the tests and benchmarks were built from, found by walking up from their binaries.</summary>
public static class RepositoryRoot
{
    public static string Folder { get; } = Find();

    /// <summary>The assets the game ships, as they are in the checkout.</summary>
    public static string Assets => Path.Combine(Folder, "assets");

    private static string Find()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tiltstrike.sln")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("The repository root (Tiltstrike.sln) is not above " + AppContext.BaseDirectory);
    }
}
