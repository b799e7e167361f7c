namespace Tiltstrike.BoardService.Hosting;

/// <summary>The "Board" settings section: the codes, the caps, the post limit, where the board is kept and how uploaded recordings are checked.</summary>
public sealed class BoardOptions
{
    public const string Section = "Board";

    /// <summary>File of the SQLite board under the user's data folder, when <see cref="Database"/> is not set.</summary>
    public const string DefaultDatabaseFile = "board.db";

    /// <summary>The path segment that posts must carry; a post with another one changes nothing.</summary>
    public string WriteCode { get; set; } = "";

    /// <summary>The path segment that reads must carry.</summary>
    public string ReadCode { get; set; } = "";

    /// <summary>Most entries one read returns, highest scores first.</summary>
    public int TopEntries { get; set; } = 100;

    /// <summary>Longest entry name accepted, in characters; longer ones are refused, never cut.</summary>
    public int MaxNameLength { get; set; } = 128;

    /// <summary>Posts one client address may make per minute; 0 for no limit.</summary>
    public int PostsPerMinute { get; set; } = 60;

    /// <summary>
    /// Addresses of the load balancers in front of the service, whose X-Forwarded-For names the player's
    /// address for the post limit; empty trusts no such header.
    /// </summary>
    public string[] TrustedProxies { get; set; } = [];

    /// <summary>The SQLite board file; empty keeps it in the user's data folder.</summary>
    public string Database { get; set; } = "";

    /// <summary>A PostgreSQL connection string; when set, the board lives there instead of in SQLite.</summary>
    public string ConnectionString { get; set; } = "";

    /// <summary>A folder of built level packs ("NAME.bundle") served under /bundles/; empty serves none.</summary>
    public string BundleFolder { get; set; } = "";

    /// <summary>Largest recording an upload may carry, in bytes; a longer body is refused before it is read.</summary>
    public int ProofMaxBytes { get; set; } = 4 << 20;

    /// <summary>Seconds of the service's time one recording may take to play back; a longer one is refused.</summary>
    public double ProofSeconds { get; set; } = 60;

    /// <summary>Recordings played back at once; an upload beyond them is told to try again later.</summary>
    public int ProofsAtOnce { get; set; } = 2;

    /// <summary>The game's assets (scenes, templates) that recordings are played back with; empty takes the ones beside the program.</summary>
    public string GameAssets { get; set; } = "";

    /// <summary>The assets folder this configuration plays recordings with.</summary>
    public string GameAssetsPath => GameAssets.Length > 0 ? Path.GetFullPath(GameAssets) : Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The SQLite file this configuration uses.</summary>
    public string DatabasePath => Database.Length > 0
        ? Path.GetFullPath(Database)
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Tiltstrike", DefaultDatabaseFile);

    /// <summary>A clear sentence for each setting that cannot work; empty when all can.</summary>
    public IReadOnlyList<string> Problems()
    {
        var problems = new List<string>();
        if (WriteCode.Length == 0 || ReadCode.Length == 0)
        {
            problems.Add("Board:WriteCode and Board:ReadCode must both be set");
        }
        if (WriteCode.Contains('/') || ReadCode.Contains('/'))
        {
            problems.Add("Board:WriteCode and Board:ReadCode are path segments and cannot contain \"/\"");
        }
        if (TopEntries < 1)
        {
            problems.Add("Board:TopEntries must be at least 1");
        }
        if (MaxNameLength < 1)
        {
            problems.Add("Board:MaxNameLength must be at least 1");
        }
        foreach (string proxy in TrustedProxies)
        {
            if (!System.Net.IPAddress.TryParse(proxy, out _))
            {
                problems.Add($"Board:TrustedProxies holds \"{proxy}\", which is not an IP address");
            }
        }
        if (PostsPerMinute < 0)
        {
            problems.Add("Board:PostsPerMinute cannot be negative");
        }
        if (ProofMaxBytes < 1 || ProofMaxBytes > Platform.Replays.RecordingFile.MaxFileBytes)
        {
            problems.Add($"Board:ProofMaxBytes must be from 1 to {Platform.Replays.RecordingFile.MaxFileBytes}, the largest recording the game reads");
        }
        if (!(ProofSeconds > 0) || double.IsInfinity(ProofSeconds))
        {
            problems.Add("Board:ProofSeconds must be a number of seconds above 0");
        }
        if (ProofsAtOnce < 1)
        {
            problems.Add("Board:ProofsAtOnce must be at least 1");
        }
        return problems;
    }
}
