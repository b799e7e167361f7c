/*
 * Drives the campaign screen as a player would, by loading the scene, clicking named HUD objects
 * and reading back preferences, log lines and the active scene. A test usually writes saved
 * progress first and then calls Open, because the screen reads that progress while it opens. Run
 * turns seconds into frames of a sixtieth, which gives scene loads and the loading screen time to
 * finish before the assertions.
 */
using Tiltstrike.Game.Flow;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Packages.LoadingScreen;
using Tiltstrike.Platform.Packages.OptionsMenu;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Flow;

/// <summary>The shipped campaign screen: unlocked buttons, the choice, the loading screen, the ways out.</summary>
public sealed class CampaignScreenTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions
    {
        AssetsFolder = RepositoryRoot.Assets,
        ComponentAssemblies = [typeof(LevelSelect).Assembly],
    });

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_first_visit_stores_the_first_level_and_opens_only_its_button()
    {
        Open();

        Assert.Equal(1, _engine.Preferences.GetInt(PrefKeys.lvl));
        Assert.Equal("Stage1", _engine.Preferences.GetString(PrefKeys.TLN));
        Assert.Equal([true, false, false, false, false], Buttons());
    }

    /// <summary>
    /// The screen has five buttons, so a saved 9 opens all five and must not fail while looking for
    /// a sixth.
    /// </summary>
    [Fact]
    public void Unlocked_levels_open_their_buttons_and_an_unlock_past_the_last_button_is_harmless()
    {
        _engine.Preferences.SetInt(PrefKeys.lvl, 3);
        Open();
        Assert.Equal([true, true, true, false, false], Buttons());

        _engine.Preferences.SetInt(PrefKeys.lvl, 9);
        Open();
        Assert.Equal([true, true, true, true, true], Buttons());
        Assert.Equal(0, _engine.Log.ErrorCount);
    }

    /// <summary>
    /// The saved number names the mission to win: 4 asks for mission 4 to open mission 5. From 5
    /// upwards nothing is locked, and the line is empty.
    /// </summary>
    [Theory]
    [InlineData(1, "WIN MISSION 1 TO OPEN MISSION 2")]
    [InlineData(4, "WIN MISSION 4 TO OPEN MISSION 5")]
    [InlineData(5, "")]
    [InlineData(9, "")]
    public void The_line_over_the_missions_says_which_win_opens_the_next_locked_one(int unlocked, string note)
    {
        _engine.Preferences.SetInt(PrefKeys.lvl, unlocked);
        Open();

        Assert.Equal(note, _engine.Scenes.Find("LockNote")!.Get<HudText>()!.text);
    }

    /// <summary>
    /// Each entry pairs the wording expected in the log with the write that causes it: a value of
    /// the wrong type, or a whole number below the first level.
    /// </summary>
    public static TheoryData<string, Action<Platform.Storage.PreferenceStore>> DamagedProgress => new()
    {
        { "the text", p => p.SetString(PrefKeys.lvl, "3") },
        { "the whole number 0", p => p.SetInt(PrefKeys.lvl, 0) },
        { "the whole number -4", p => p.SetInt(PrefKeys.lvl, -4) },
        { "the number 2.5", p => p.SetFloat(PrefKeys.lvl, 2.5f) },
    };

    [Theory]
    [MemberData(nameof(DamagedProgress))]
    public void Damaged_progress_is_set_back_to_the_first_level_with_one_line_so_the_campaign_never_locks(string described, Action<Platform.Storage.PreferenceStore> damage)
    {
        damage(_engine.Preferences);
        // The saved level name is damaged as well, by storing a number where text belongs, so one
        // visit has two values to repair and one line to log for each.
        _engine.Preferences.SetInt(PrefKeys.TLN, 2);

        Open();

        Assert.Equal(1, _engine.Preferences.GetInt(PrefKeys.lvl));
        Assert.Equal("Stage1", _engine.Preferences.GetString(PrefKeys.TLN));
        Assert.Equal([true, false, false, false, false], Buttons());
        Assert.Equal(1, _engine.Log.Count($"Saved \"lvl\" holds {described}"));
        Assert.Equal(1, _engine.Log.Count("Saved \"TLN\" holds"));
        // The repaired values were stored, so a second visit finds them sound and the total stays
        // at two lines.
        Open();
        Assert.Equal(2, _engine.Log.Count("Saved \""));
    }

    [Fact]
    public void Flying_without_a_choice_loads_the_first_level_behind_the_loading_screen()
    {
        Open();

        Assert.True(Hud.Click(_engine, "PLAY"));
        // After 0.3 s the loading screen is up while the campaign scene is still active; the level
        // takes over within the following second.
        Run(0.3f);
        Assert.True(_engine.Scenes.Find("Screen")!.Active);
        Assert.Equal("@CampaignScreen", _engine.Scenes.Active!.Name);
        Run(1f);

        Assert.Equal("Stage1", _engine.Scenes.Active!.Name);
    }

    [Fact]
    public void A_level_the_loading_screen_does_not_list_loads_plainly_with_a_log_line()
    {
        Open();
        LevelSelect select = _engine.Scenes.FindComponent<LevelSelect>()!;

        // The two names are set apart on purpose: the loader name is looked up in the loading
        // screen's list, and the level name is the scene that loads when that lookup finds
        // nothing.
        select.SetName("Stage1");
        select.SetLoaderName("Somewhere");
        select._load();
        Run(0.1f);

        Assert.True(_engine.Log.Contains(LoadingScreen.NotListed + "Somewhere"));
        Assert.Equal("Stage1", _engine.Scenes.Active!.Name);
    }

    [Fact]
    public void Choosing_a_level_remembers_it_and_shows_its_description_and_a_bad_index_changes_nothing()
    {
        _engine.Preferences.SetInt(PrefKeys.lvl, 2);
        Open();
        LevelSelect select = _engine.Scenes.FindComponent<LevelSelect>()!;

        Assert.True(Hud.Click(_engine, "2"));
        Assert.Equal("Stage2", _engine.Preferences.GetString(PrefKeys.TLN));
        // The button label counts from 1 and the stored choice from 0, so button 2 gives index 1,
        // the second description and the level name Stage2.
        Assert.Equal(1, select.lvl);
        string shown = select.desc!.text;
        Assert.Equal(select.Description[1], shown);

        // An index beyond the descriptions leaves both the choice and the displayed text as they
        // were.
        select.SetActiveLevel(99);
        Assert.Equal(1, select.lvl);
        Assert.Equal(shown, select.desc.text);
    }

    [Fact]
    public void The_hangar_and_leaderboard_are_asked_for_by_name()
    {
        Open();
        LevelSelect select = _engine.Scenes.FindComponent<LevelSelect>()!;

        Assert.True(Hud.Click(_engine, "Hangar"));
        Run(0.1f);
        Assert.Equal("@InventoryScreen", _engine.Scenes.Active!.Name);

        Open();
        // Opening the screen again builds a new scene, so the component has to be looked up
        // afresh; the earlier reference belongs to the scene that was left.
        select = _engine.Scenes.FindComponent<LevelSelect>()!;
        select.LoadLB();
        Run(0.1f);

        Assert.Equal("nLeaderBoard", _engine.Scenes.Active?.Name);
    }

    [Fact]
    public void The_settings_button_toggles_the_menu_and_the_menu_switches_sound()
    {
        Open();
        OptionsMenu menu = _engine.Scenes.FindComponent<OptionsMenu>()!;

        Assert.True(Hud.Click(_engine, "SettingsButton"));
        Assert.True(menu.IsShown);
        Run(0.1f);
        Assert.True(Hud.Click(_engine, "Sound"));
        Assert.Equal(1, _engine.Preferences.GetInt(OptionsMenu.SoundKey));

        Assert.True(Hud.Click(_engine, "SettingsButton"));
        Assert.False(menu.IsShown);
    }

    [Fact]
    public void Opening_the_screen_unfreezes_time()
    {
        // The clock is frozen before the load, which shows that a stopped game does not carry over
        // into the menu.
        _engine.Clock.TimeScale = 0f;

        Open();

        Assert.Equal(1f, _engine.Clock.TimeScale);
    }

    private void Open()
    {
        // The frames after the request let the load complete and the screen's start-up work run. A
        // test that changes preferences must do so before this call.
        _engine.Scenes.Load("@CampaignScreen");
        Run(0.1f);
    }

    /// <summary>
    /// The button objects are named "1" to "5", and the array keeps that order, so position 0 is
    /// the first level. The invariant culture keeps the names independent of the machine's
    /// settings.
    /// </summary>
    private bool[] Buttons() =>
        [.. Enumerable.Range(1, 5).Select(n => _engine.Scenes.Find(n.ToString(System.Globalization.CultureInfo.InvariantCulture))!.Get<HudButton>()!.interactable)];

    private void Run(float seconds)
    {
        // Rounding guards the frame count against float error: 0.1 s gives 6 frames and 0.3 s
        // gives 18.
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++)
        {
            _engine.RunFrame(1f / 60f);
        }
    }
}
