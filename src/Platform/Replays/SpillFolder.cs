using Tiltstrike.Platform.Diagnostics;

namespace Tiltstrike.Platform.Replays;

/// <summary>
/// Where the runs of this session spill their recordings: the replays folder's "spill" folder. Each file is
/// named after the process, a count and a random part, and made new, so a file left by a crash or held by
/// another copy of the game is never taken for this run's. Files nobody holds are left-overs and are
/// deleted at start. A folder that cannot be written costs one warning a session; the runs keep their
/// recordings in memory instead.
/// </summary>
internal sealed class SpillFolder(string path, Log log)
{
    private int _made;
    private bool _warned;

    public string Path => path;

    /// <summary>Deletes the files no running game holds open: they were left by one that ended without letting go.</summary>
    public void CleanStale()
    {
        string[] files;
        try
        {
            if (!Directory.Exists(path))
            {
                return;
            }
            files = Directory.GetFiles(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string file in files)
        {
            try
            {
                // Opening for ourselves alone fails while another game holds it; closing deletes it.
                File.OpenHandle(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None, FileOptions.DeleteOnClose).Dispose();
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                // Held by a game still running, or not ours to delete: left alone.
            }
        }
    }

    /// <summary>A new file for one kind of a run's bytes ("frames", "track"), or null (said once) when none can be made.</summary>
    public SpillFile? Create(string kind)
    {
        string name = $"{Environment.ProcessId}-{++_made}-{Guid.NewGuid().ToString("N")[..8]}.{kind}";
        try
        {
            Directory.CreateDirectory(path);
            return SpillFile.Create(System.IO.Path.Combine(path, name));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Failed(error);
            return null;
        }
    }

    /// <summary>Writing out a run's bytes failed: said once a session; the run keeps the rest in memory.</summary>
    public void Failed(Exception error)
    {
        if (_warned)
        {
            return;
        }
        _warned = true;
        log.Warning($"Recordings cannot be written to {path} ({error.Message}); runs are kept in memory instead");
    }
}
