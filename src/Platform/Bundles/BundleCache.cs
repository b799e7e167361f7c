using System.Security.Cryptography;
using System.Text;

namespace Tiltstrike.Platform.Bundles;

/// <summary>
/// Downloaded bundles on disk, keyed by URL and version. A download is written to a temporary file first and
/// renamed into place only once it has been checked and installed, so a crash never leaves a half bundle
/// that reads as cached. New bundles go into the first folder; every registered folder is searched and cleared.
/// </summary>
public sealed class BundleCache
{
    public const string FolderName = "bundles";
    public const string Extension = ".bundle";
    private const string PartExtension = ".part";

    private readonly List<string> _folders = [];

    /// <param name="dataFolder">The user data folder; null keeps nothing on disk (every request downloads).</param>
    public BundleCache(string? dataFolder)
    {
        if (dataFolder is not null)
        {
            _folders.Add(Path.Combine(dataFolder, FolderName));
        }
    }

    public IReadOnlyList<string> Folders => _folders;

    /// <summary>False when the cache folder cannot be made, so a download cannot be kept.</summary>
    public bool IsReady
    {
        get
        {
            if (_folders.Count == 0)
            {
                return true;
            }
            try
            {
                Directory.CreateDirectory(_folders[0]);
                return true;
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }

    /// <summary>Adds a folder whose bundles count as cached and are cleared with the rest.</summary>
    public void Register(string folder)
    {
        string full = Path.GetFullPath(folder);
        if (!_folders.Contains(full))
        {
            _folders.Add(full);
        }
    }

    /// <summary>The cached file for that URL and version, or null.</summary>
    public string? Find(string url, int version)
    {
        string name = Key(url, version) + Extension;
        foreach (string folder in _folders)
        {
            string file = Path.Combine(folder, name);
            if (File.Exists(file))
            {
                return file;
            }
        }
        return null;
    }

    /// <summary>A fresh temporary file to download into, or null when nothing is kept on disk.</summary>
    public string? NewTemporary(string url, int version)
    {
        if (_folders.Count == 0 || !IsReady)
        {
            return null;
        }
        return Path.Combine(_folders[0], $"{Key(url, version)}.{Guid.NewGuid():N}{PartExtension}");
    }

    /// <summary>Moves a checked download into place; a later request for the URL and version reads it.</summary>
    public void Commit(string temporary, string url, int version) =>
        File.Move(temporary, Path.Combine(Path.GetDirectoryName(temporary)!, Key(url, version) + Extension), overwrite: true);

    /// <summary>Deletes every cached bundle and leftover download in every folder; false when one cannot be deleted.</summary>
    public bool Clear()
    {
        bool cleared = true;
        foreach (string folder in _folders.Where(Directory.Exists))
        {
            foreach (string file in Directory.EnumerateFiles(folder).Where(f => f.EndsWith(Extension, StringComparison.Ordinal) || f.EndsWith(PartExtension, StringComparison.Ordinal)).ToList())
            {
                try
                {
                    File.Delete(file);
                }
                catch (Exception error) when (error is IOException or UnauthorizedAccessException)
                {
                    cleared = false;
                }
            }
        }
        return cleared;
    }

    /// <summary>A file name for the URL and version: a digest, so no part of a URL reaches the path.</summary>
    public static string Key(string url, int version) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)))[..32] + "-v" + version;
}
