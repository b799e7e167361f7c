using System.Globalization;

namespace Tiltstrike.Platform.Storage;

/// <summary>
/// Which running copy of the game a data folder belongs to. The first copy holds an exclusive lock on
/// "tiltstrike.lock" and owns the folder's files; a second copy started on the same folder finds the lock
/// taken, takes the next numbered one, writes its own log ("tiltstrike.2.log") and leaves the shared
/// preferences to the first, so the two never interleave or overwrite each other. The lock goes with the
/// process, so a crashed copy never leaves the folder claimed.
/// </summary>
public sealed class DataFolderClaim : IDisposable
{
    private const int MostCopies = 16;

    private FileStream? _lock;

    private DataFolderClaim(int copy, FileStream? held)
    {
        Copy = copy;
        _lock = held;
    }

    /// <summary>1 for the copy that owns the folder, 2 and up for later copies.</summary>
    public int Copy { get; }

    public bool OwnsFolder => Copy == 1;

    /// <summary>The log file name of this copy.</summary>
    public string LogFile => OwnsFolder ? DataFolder.LogFile : $"tiltstrike.{Copy.ToString(CultureInfo.InvariantCulture)}.log";

    /// <summary>
    /// Claims <paramref name="folder"/> for this process. Where no lock can be made at all (a read-only
    /// folder), the copy owns the folder: its writes will fail and say so on their own.
    /// </summary>
    public static DataFolderClaim Take(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return new DataFolderClaim(1, null);
        }
        for (int copy = 1; copy <= MostCopies; copy++)
        {
            string name = copy == 1 ? "tiltstrike.lock" : $"tiltstrike.{copy.ToString(CultureInfo.InvariantCulture)}.lock";
            try
            {
                var held = new FileStream(Path.Combine(folder, name), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return new DataFolderClaim(copy, held);
            }
            catch (UnauthorizedAccessException)
            {
                return new DataFolderClaim(1, null);
            }
            catch (IOException)
            {
                // Held by a running copy: try the next.
            }
        }
        return new DataFolderClaim(MostCopies + 1, null);
    }

    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }
}
