using Tiltstrike.Game.Flow;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Hangar;

public sealed partial class SS_Select
{
    /// <summary>How much of the key light a locked ship is shown in.</summary>
    private const float LockedLight = 0.12f;

    private float _keyIntensity = float.NaN;

    /// <summary>Refreshes the buttons, bars and lock display for the shown position.</summary>
    public void SetButtons()
    {
        ShipRecords records = ShipRecords.Of(Engine);
        string model = ShownModel;
        bool owned = records.Owned(model);
        BuyShipButton? unlock = Engine.Scenes.FindComponent<BuyShipButton>();
        bool videoReady = unlock?.isReady ?? false;
        SetInteractable(HangarNames.Select, owned);
        SetInteractable(HangarNames.Buy, !owned && UnlockRuleAdmits(index, videoReady));
        ShipStats stats = records.Stats(model) ?? default;
        SetBar(HangarNames.HealthBar, stats.armour);
        SetBar(HangarNames.SpeedBar, stats.cruiseSpeed);
        SetBar(HangarNames.BoostBar, stats.boostSpeed);
        SetInteractable(HangarNames.Left, index != 0);
        SetInteractable(HangarNames.Right, index + 1 != Models.Count);
        ShowLockState(owned, videoReady);
    }

    /// <summary>
    /// The unlock rule for a locked ship at <paramref name="position"/>, tested in this order: ships owned
    /// ("IC") at least the position; the open level ("lvl") times 1.5 beyond it, in single precision; a video ready.
    /// </summary>
    internal bool UnlockRuleAdmits(int position, bool videoReady) =>
        Engine.Preferences.GetInt(PrefKeys.IC) >= position
        && OpenMission * 1.5f > (float)position
        && videoReady;

    /// <summary>
    /// The highest mission open, as the campaign screen shows it: "lvl", but never below 1, since the first
    /// mission is open before the campaign screen has stored anything (a hangar opened first, a fresh folder).
    /// </summary>
    private int OpenMission => Math.Max(1, Engine.Preferences.GetInt(PrefKeys.lvl));

    /// <summary>Whether the shown ship may be unlocked now, with the video's readiness as given.</summary>
    internal bool ShownShipUnlockable(bool videoReady) => !ShipRecords.Of(Engine).Owned(ShownModel) && UnlockRuleAdmits(index, videoReady);

    /// <summary>What a locked ship at the position still needs, in words; empty when it needs nothing more.</summary>
    internal string UnlockNeeds(int position, bool videoReady)
    {
        int owned = Engine.Preferences.GetInt(PrefKeys.IC);
        if (owned < position)
        {
            int more = position - owned;
            return $"UNLOCK {Number(more)} MORE SHIP{(more == 1 ? "" : "S")} BEFORE THIS ONE";
        }
        int level = 1;
        while (level * 1.5f <= position)
        {
            level++;
        }
        if (OpenMission < level)
        {
            // Mission n is opened by clearing mission n - 1.
            return $"CLEAR MISSION {Number(level - 1)} TO UNLOCK";
        }
        return videoReady ? "" : "WAITING FOR A VIDEO...";
    }

    private void SetBar(string bar, int value)
    {
        if (Hud.Find<HudSlider>(Engine, bar) is { } slider)
        {
            slider.value = value;
        }
        SetText(bar + HangarNames.BarValueSuffix, Number(value));
    }

    private void ShowLockState(bool owned, bool videoReady)
    {
        // The badge's holder stays active so it can be found by name; the badge inside it comes and goes.
        if (Engine.Scenes.Find(HangarNames.LockBadge)?.FindChild(HangarNames.Badge) is { } badge)
        {
            badge.Active = !owned;
        }
        string hint = owned ? "IN YOUR HANGAR" : UnlockNeeds(index, videoReady);
        SetText(HangarNames.UnlockHint, hint.Length > 0 ? hint : "WATCH A VIDEO TO UNLOCK THIS SHIP");
        if (KeyLight is { } light)
        {
            if (float.IsNaN(_keyIntensity))
            {
                _keyIntensity = light.intensity;
            }
            light.intensity = owned ? _keyIntensity : _keyIntensity * LockedLight;
        }
    }
}
