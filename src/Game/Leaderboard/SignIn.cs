using System.Globalization;
using Tiltstrike.Game.Flow;
using Tiltstrike.Platform.Packages.Leaderboard;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Timing;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Leaderboard;

/// <summary>
/// The sign-in panel: gives this machine its board entry name from a display name and a password, posts
/// the best kill count under it, and shows the name with the best count in a label. A returning player's
/// count is read from the board; the panel hides itself once the label is filled.
/// </summary>
public sealed class SignIn : Component
{
    /// <summary>The display-name field.</summary>
    public HudInputField? un;

    /// <summary>The password field.</summary>
    public HudInputField? ps;

    /// <summary>Display name and best count; authored as "ZXY" (nobody signed in), hidden while it says so.</summary>
    public HudText? label;

    /// <summary>The board client on the panel's own object.</summary>
    internal LeaderboardClient? dl;

    protected override void OnCreated()
    {
        dl = Get<LeaderboardClient>();
        RecordRepair.EnsureInt(Engine, PrefKeys.Kills, 0, static kills => kills >= 0, "a kill count of 0 or more");
        if (label is not null)
        {
            label.Object.SetActive(label.text != LeaderboardNames.NobodySignedIn);
        }
        if (Engine.Preferences.HasKey(PrefKeys.player))
        {
            StartRoutine(nameof(GetData));
        }
    }

    protected override void OnFrame()
    {
        if (label is not null && label.text != LeaderboardNames.NobodySignedIn)
        {
            Object.SetActive(false);
        }
    }

    /// <summary>A returning player: reads the board, shows the player's entry when found, then hides the panel.</summary>
    public IEnumerator<Delay?> GetData()
    {
        LeaderboardClient? client = Get<LeaderboardClient>();
        client?.FetchScores();
        yield return Delay.Seconds(LeaderboardNames.FetchPause);
        string player = Engine.Preferences.GetString(PrefKeys.player);
        foreach (LeaderboardEntry entry in client?.HighestFirst ?? [])
        {
            if (entry.Name == player)
            {
                ShowLabel(player, entry.Score);
            }
        }
        Object.SetActive(false);
    }

    /// <summary>The derivation of the entry name started by the last sign-in, while it runs.</summary>
    internal Task? SigningIn { get; private set; }

    /// <summary>
    /// Button: signs in with the two fields and posts the best count under the new entry name. The digest
    /// takes a good part of a second by design, so it is derived in the background and the sign-in
    /// completes on the main thread a frame or so later; presses meanwhile are ignored.
    /// </summary>
    public void LogIn()
    {
        if (SigningIn is { IsCompleted: false })
        {
            return;
        }
        string displayName = un?.text ?? "";
        string password = ps?.text ?? "";
        if (ps is not null)
        {
            // The password has served its purpose; it is kept nowhere, the field included.
            ps.text = "";
        }
        Platform.Engine engine = Engine;
        SigningIn = Task.Run(() =>
        {
            string entryName = EntryName.Build(displayName, password);
            engine.Post(() => SignedIn(entryName));
        });
    }

    private void SignedIn(string entryName)
    {
        Engine.Preferences.SetString(PrefKeys.player, entryName);
        int kills = Engine.Preferences.GetInt(PrefKeys.Kills);
        dl?.AddScore(entryName, kills);
        ShowLabel(entryName, kills);
    }

    private void ShowLabel(string entryName, int score)
    {
        if (label is null)
        {
            return;
        }
        label.text = EntryName.DisplayName(entryName) + LeaderboardNames.ScoreSeparator + score.ToString(CultureInfo.InvariantCulture);
        label.Object.SetActive(true);
    }
}
