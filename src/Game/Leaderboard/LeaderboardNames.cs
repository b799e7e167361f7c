namespace Tiltstrike.Game.Leaderboard;

/// <summary>Texts, names and scenes that the sign-in and the board screen use.</summary>
public static class LeaderboardNames
{
    /// <summary>The label's authored text while nobody has signed in.</summary>
    public const string NobodySignedIn = "ZXY";

    /// <summary>Between the display name and the score in the label.</summary>
    public const string ScoreSeparator = " : ";

    /// <summary>Between the display name and the digest in an entry name.</summary>
    public const char DigestSeparator = '=';

    /// <summary>Children of a board row.</summary>
    public const string RowName = "_name";
    public const string RowRank = "rank";
    public const string RowScore = "score";

    /// <summary>The row's text that marks an entry whose score the board has proven.</summary>
    public const string RowProof = "proof";

    /// <summary>Log lines of the board screen's display routine.</summary>
    public const string DisplayLine = "Display";
    public const string ElseLine = "Else";

    /// <summary>The board screen's status while the game's own board starts, and when it did not.</summary>
    public const string BoardStarting = "STARTING THE BOARD\u2026";
    public const string BoardNotStarted = "THE BOARD DID NOT START: NO SCORES TO SHOW";

    /// <summary>The board screen's status while it waits for the board's answer.</summary>
    public const string BoardLoading = "READING THE BOARD\u2026";

    /// <summary>The board screen's status when the board answered with nobody on it, and when it did not answer in time.</summary>
    public const string BoardEmpty = "NO SCORES YET: AN ENDLESS RUN PUTS YOU ON THE BOARD";
    public const string BoardSilent = "THE BOARD DID NOT ANSWER: NO SCORES TO SHOW";

    /// <summary>Seconds the game waits after asking for the board before reading it.</summary>
    public const float FetchPause = 2f;
}
