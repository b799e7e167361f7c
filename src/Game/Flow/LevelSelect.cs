using System.Globalization;
using Tiltstrike.Platform.Packages.Ads;
using Tiltstrike.Platform.Packages.Analytics;
using Tiltstrike.Platform.Packages.OptionsMenu;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Flow;

/// <summary>
/// The campaign screen "@CampaignScreen": opens the buttons of the unlocked levels, shows the chosen level's
/// description, starts it behind the loading screen, and leads to the hangar, the leaderboard and the settings.
/// </summary>
public sealed class LevelSelect : Component
{
    public const string FirstLevel = "Stage1";

    /// <summary>The loading screen that loads the chosen level.</summary>
    public Platform.Packages.LoadingScreen.LoadingScreen? loader;

    /// <summary>Shows the chosen level's description.</summary>
    public HudText? desc;

    /// <summary>Says which win opens the next locked mission; empty once every mission is open.</summary>
    public HudText? lockNote;

    /// <summary>One description per level index.</summary>
    public string[] Description = [];

    /// <summary>The chosen level's index into <see cref="Description"/>.</summary>
    internal int lvl;

    internal OptionsMenu? AllSettings;

    /// <summary>Scene name of the chosen level.</summary>
    internal string lvn = FirstLevel;

    /// <summary>Name under which the loading screen lists the chosen level.</summary>
    internal string name = FirstLevel;

    protected override void OnCreated()
    {
        GameAnalytics.Of(Engine).GameStart();
        RecordRepair.EnsureString(Engine, PrefKeys.TLN, FirstLevel);
        RecordRepair.EnsureInt(Engine, PrefKeys.lvl, 1, static level => level >= 1, "a level number of 1 or more");
        int unlocked = Engine.Preferences.GetInt(PrefKeys.lvl);
        for (int k = 1; k <= unlocked; k++)
        {
            if (MissionButton(k) is { } open)
            {
                open.interactable = true;
            }
            else
            {
                // The scene holds buttons up to the last level; an unlock beyond them has nothing to open.
                break;
            }
        }
        if (lockNote is not null)
        {
            // A greyed-out number that ignores clicks says nothing of why: the line says what opens it.
            lockNote.text = MissionButton(unlocked + 1) is { interactable: false }
                ? FlowNames.LockedMissionNote(unlocked)
                : "";
        }
        AllSettings = Engine.Scenes.FindComponent<OptionsMenu>();
        Engine.Clock.TimeScale = 1f;
    }

    private HudButton? MissionButton(int number) => Engine.Scenes.Find(number.ToString(CultureInfo.InvariantCulture))?.Get<HudButton>();

    /// <summary>Button: shows the settings menu when hidden, hides it when shown.</summary>
    public void Settings()
    {
        if (AllSettings is null)
        {
            return;
        }
        if (AllSettings.IsShown)
        {
            AllSettings.Hide();
        }
        else
        {
            AllSettings.Show();
        }
    }

    /// <summary>Button: the hangar.</summary>
    public void LoadSS() => Engine.Scenes.Load(SceneContract.HangarScene);

    /// <summary>Button: the leaderboard.</summary>
    public void LoadLB() => Engine.Scenes.Load(SceneContract.LeaderboardScene);

    /// <summary>Chooses the level's scene and remembers it as the level last chosen.</summary>
    public void SetName(string n)
    {
        lvn = n;
        Engine.Preferences.SetString(PrefKeys.TLN, n);
    }

    /// <summary>Chooses the name the loading screen lists the level under.</summary>
    public void SetLoaderName(string n) => name = n;

    /// <summary>Shows the description of level index <paramref name="Level"/>; an index outside the list changes nothing.</summary>
    public void SetActiveLevel(int Level)
    {
        if (Level < 0 || Level >= Description.Length)
        {
            Engine.Log.Warning($"LevelSelect: no description for level index {Level}; the choice stays at {lvl}");
            return;
        }
        if (desc is not null)
        {
            desc.text = Description[Level];
        }
        lvl = Level;
        // A mission picked with the keys is one Enter from flying: the focus goes on to FLY MISSION, not
        // below the row to whatever lies under the button (the hangar, under mission 1).
        Engine.HudSystem.FocusMainAction();
    }

    /// <summary>Button: flies the chosen level, behind the loading screen.</summary>
    public void _load()
    {
        Adverts.Of(Engine).HideBanner(destroy: true);
        if (loader is null)
        {
            Engine.Log.Error($"LevelSelect on \"{Object.Path}\" has no loading screen; no level starts");
            return;
        }
        Engine.Log.Info(loader.SceneAt(lvl) ?? $"(the loading screen lists no scene at {lvl})");
        loader.Load(lvn, name);
    }
}
