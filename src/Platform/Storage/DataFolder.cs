/*
 * Builds the per-user data path from the environment, creating nothing on disk;
 * DataFolderClaim.Take creates the folder it is given.
 */
namespace Tiltstrike.Platform.Storage;

/// <summary>Where the game keeps preferences, logs, caches and screenshots.</summary>
public static class DataFolder
{
    public const string PreferencesFile = "preferences.json";
    public const string LogFile = "tiltstrike.log";

    /// <summary>$XDG_DATA_HOME/Tiltstrike, else ~/.local/share/Tiltstrike (the platform's local application data elsewhere).</summary>
    public static string Default()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value is passed over, because the folder would then move with the working
        // directory.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "Tiltstrike");
        }
        // DoNotVerify yields the path even when the directory does not exist yet; the default
        // option would return an empty string.
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(local))
        {
            local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(local, "Tiltstrike");
    }
}
