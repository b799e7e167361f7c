namespace Tiltstrike.TestSupport;

/// <summary>An assets folder that is never made, for engines that build their scenes in code.</summary>
public static class NoAssets
{
    public static string Folder { get; } = Path.Combine(Path.GetTempPath(), "tiltstrike-no-assets");
}
