using System.Runtime;
using Tiltstrike.Platform.Rendering;

namespace Tiltstrike;

/// <summary>
/// The methods the runtime compiled during the last windowed start (mostly generic code over the game's own
/// types, which ahead-of-time compilation cannot hold), kept in the data folder's cache, so that the next start
/// compiles them on spare cores before the main thread needs them. Recording ends once the start scene is on
/// screen, so the profile holds the start alone and is written then, in the background, rather than at exit.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Compiles what the last start's profile names, in the background, and records this start.</summary>
    public static void Begin(string dataFolder)
    {
        string folder = Path.Combine(dataFolder, BakedCache.FolderName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Without a cache the start only compiles as it goes; the nebula's cache says so in the log.
            return;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>Ends the recording and writes the profile off the calling thread.</summary>
    public static void End() => _ = Task.Run(() => ProfileOptimization.StartProfile(null));
}
