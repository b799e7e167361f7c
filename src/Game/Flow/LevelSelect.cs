using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Flow;

/// <summary>
/// The campaign screen's level choice in its simplest form: on opening it seeds the chosen level and the
/// unlocked level where absent and unfreezes time; a button opens a level by scene name, remembering it.
/// </summary>
public sealed class LevelSelect : Component
{
    public const string FirstLevel = "Stage1";

    protected override void OnStart()
    {
        Engine.Clock.TimeScale = 1f;
        if (!Engine.Preferences.HasKey(PrefKeys.TLN))
        {
            Engine.Preferences.SetString(PrefKeys.TLN, FirstLevel);
        }
        if (!Engine.Preferences.HasKey(PrefKeys.lvl))
        {
            Engine.Preferences.SetInt(PrefKeys.lvl, 1);
        }
    }

    /// <summary>Button: fly the level of that scene name.</summary>
    public void Open(string scene)
    {
        Engine.Preferences.SetString(PrefKeys.TLN, scene);
        Engine.Scenes.Load(scene);
    }
}
