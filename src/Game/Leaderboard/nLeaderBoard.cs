using System.Globalization;
using Tiltstrike.Game.Flow;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Packages.Leaderboard;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Timing;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Leaderboard;

/// <summary>
/// The board screen "nLeaderBoard": reads the board once when it opens, waits the fixed pause, and lists the
/// signed-in entries highest first, one row each with rank, display name and score; the player's own row is
/// black. When more rows are ranked than fit, the top ones are shown and the player's own row keeps the last place.
/// An entry whose score the board has proven (by playing back the run behind it) carries a mark.
/// </summary>
public sealed class nLeaderBoard : Component
{
    /// <summary>One row: an image (its background) with children "_name", "rank" and "score", each a text.</summary>
    public Template? ListTemplate;

    /// <summary>Receives the rows as children, in listing order; its layout stacks them.</summary>
    public SceneObject? ListParent;

    /// <summary>Rows that fit on the screen.</summary>
    public int visibleRows = 10;

    /// <summary>Says that the game's own board is still starting, or did not start; empty otherwise.</summary>
    public HudText? status;

    /// <summary>Text colour of the player's own row, readable on its black background.</summary>
    public Rgba ownTextColor = new(0.45f, 0.95f, 1f, 1f);

    /// <summary>The mark of a proven entry, in the row's "proof" text.</summary>
    public string provenMark = "PROVEN";

    private static readonly Rgba s_ownRow = new(0f, 0f, 0f, 1f);

    protected override void OnCreated() => StartRoutine(nameof(Display));

    public IEnumerator<Delay?> Display()
    {
        Engine.Log.Info(LeaderboardNames.DisplayLine);
        LeaderboardClient? client = Get<LeaderboardClient>();
        if (BoardStartup.Of(Engine) is { Starting: true } startup)
        {
            // The fixed pause is for the answer; a board still starting would eat it and list nothing.
            SetStatus(LeaderboardNames.BoardStarting);
            while (startup.Starting)
            {
                yield return Delay.NextFrame;
            }
            SetStatus("");
        }
        if (BoardStartup.Of(Engine)?.Failure is not null)
        {
            SetStatus(LeaderboardNames.BoardNotStarted);
        }
        client?.FetchScores();
        client?.FetchVerified();
        // Without a word during the pause, the bare panel reads as a board with nobody on it.
        bool loading = status is { text.Length: 0 };
        if (loading)
        {
            SetStatus(LeaderboardNames.BoardLoading);
        }
        yield return Delay.Seconds(LeaderboardNames.FetchPause);
        if (loading)
        {
            SetStatus("");
        }
        List<LeaderboardEntry> board = client?.HighestFirst ?? [];
        // A mark holds for the score that was proven; a higher one posted since is not.
        var proven = (client?.Verified ?? []).Select(e => (e.Name, e.Score)).ToHashSet();
        Engine.Log.Info(LeaderboardNames.ElseLine);
        Engine.Log.Info($"{board.Count} entries");

        string player = Engine.Preferences.HasKey(PrefKeys.player) ? Engine.Preferences.GetString(PrefKeys.player) : "";
        var ranked = new List<LeaderboardEntry>();
        int own = -1;
        foreach (LeaderboardEntry entry in board)
        {
            // Only names the sign-in built carry "="; anything else on the board is not a player of this game.
            if (!entry.Name.Contains(LeaderboardNames.DigestSeparator, StringComparison.Ordinal))
            {
                continue;
            }
            ranked.Add(entry);
            Engine.Log.Info($"{ranked.Count}. {entry.Name} {entry.Score}");
            if (own < 0 && player.Length > 0 && entry.Name == player)
            {
                own = ranked.Count - 1;
            }
        }
        if (ranked.Count == 0 && status is { text.Length: 0 })
        {
            // An empty panel alone looks like a screen that never loaded.
            SetStatus(client is { BoardAnswered: true } ? LeaderboardNames.BoardEmpty : LeaderboardNames.BoardSilent);
        }
        foreach (int index in BoardRows.Shown(ranked.Count, visibleRows, own))
        {
            LeaderboardEntry entry = ranked[index];
            AddRow(index + 1, entry, entry.Name == player && player.Length > 0, proven.Contains((entry.Name, entry.Score)));
        }
    }

    private void SetStatus(string text)
    {
        if (status is not null)
        {
            status.text = text;
        }
    }

    /// <summary>Button: back to the campaign screen.</summary>
    public void MM() => Engine.Scenes.Load(SceneContract.CampaignScreen);

    private void AddRow(int rank, LeaderboardEntry entry, bool isOwn, bool isProven)
    {
        if (ListTemplate is null || ListParent is null)
        {
            Engine.Log.Error($"nLeaderBoard on \"{Object.Path}\" needs ListTemplate and ListParent; no rows");
            return;
        }
        SceneObject row = Engine.Scenes.Spawn(ListTemplate, ListParent.Transform.Position, ListParent.Transform.Rotation, ListParent.Transform);
        if (isOwn && row.Get<HudImage>() is { } background)
        {
            background.color = s_ownRow;
        }
        SetText(row, LeaderboardNames.RowName, EntryName.DisplayName(entry.Name), isOwn);
        SetText(row, LeaderboardNames.RowRank, rank.ToString(CultureInfo.InvariantCulture), isOwn);
        SetText(row, LeaderboardNames.RowScore, entry.Score.ToString(CultureInfo.InvariantCulture), isOwn);
        if (isProven && row.FindChild(LeaderboardNames.RowProof)?.Get<HudText>() is { } mark)
        {
            mark.text = provenMark;
        }
    }

    private void SetText(SceneObject row, string child, string text, bool isOwn)
    {
        if (row.FindChild(child)?.Get<HudText>() is not { } widget)
        {
            Engine.Log.Error($"nLeaderBoard: the row template has no text \"{child}\"");
            return;
        }
        widget.text = text;
        if (isOwn)
        {
            widget.color = ownTextColor;
        }
    }
}
