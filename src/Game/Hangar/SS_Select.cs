using System.Globalization;
using Tiltstrike.Game.Flow;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Hangar;

/// <summary>
/// The hangar's carousel: one ship model shown at a time, stepped through with "Left" and "Right", its stats on
/// three bars, and "Select" and "Buy" opened by whether it is owned and by the unlock rule (SS_Select.Buttons.cs).
/// </summary>
public sealed partial class SS_Select : Component
{
    /// <summary>The model names in carousel order; must hold "OB1" and every name "ActiveShip" can hold.</summary>
    public List<string> Models = [];

    /// <summary>The model objects in the order of <see cref="Models"/>; filled at start.</summary>
    public List<SceneObject> ModelObjects = [];

    /// <summary>Carousel position of the model shown.</summary>
    public int index;

    /// <summary>The selected ship's model object, found at start.</summary>
    public SceneObject? m;

    private string ShownModel => Models[index];

    protected override void OnStart()
    {
        RecordRepair.EnsureInt(Engine, PrefKeys.IC, 1, static owned => owned >= 1, "a ship count of 1 or more");
        RecordRepair.EnsureString(Engine, PrefKeys.ActiveShip, PrefKeys.StarterShip);
        ShipRecords.Of(Engine).WriteStarter();
        string selected = Engine.Preferences.GetString(PrefKeys.ActiveShip);
        SetText(HangarNames.Active, HangarNames.SelectedPrefix + selected);
        index = Models.IndexOf(selected);
        if (index < 0)
        {
            // A selection the catalogue does not hold (an old or edited record): start on the starter ship.
            Engine.Log.Warning($"SS_Select: \"{selected}\" is not in the hangar; the carousel starts at position 0");
            index = 0;
        }
        SetText(HangarNames.ShN, ShownModel);
        SetButtons();
        m = Engine.Scenes.Find(selected);
        foreach (string model in Models)
        {
            if (Engine.Scenes.Find(model) is { } found)
            {
                ModelObjects.Add(found);
            }
            else
            {
                Engine.Log.Error($"SS_Select: the hangar has no active model object \"{model}\"");
            }
        }
        DisableAll();
        if (m is not null)
        {
            m.Active = true;
        }
    }

    /// <summary>Button "Right": one step right.</summary>
    public void CRight()
    {
        index++;
        SetInteractable(HangarNames.Right, index + 1 != Models.Count);
        Stepped();
    }

    /// <summary>Button "Left": one step left.</summary>
    public void CLeft()
    {
        index--;
        SetInteractable(HangarNames.Left, index != 0);
        Stepped();
    }

    /// <summary>Deactivates every model object.</summary>
    public void DisableAll()
    {
        foreach (SceneObject model in ModelObjects)
        {
            model.Active = false;
        }
    }

    /// <summary>
    /// Action: every ship that has a record is locked again with no stats ("0.0.0.0"). The starter's record
    /// is restored at once rather than at the next visit, and a selection that is no longer owned falls back
    /// to the starter, so a level flown straight after a reset does not start with a ship of no armour.
    /// </summary>
    public void ResetShipRecords()
    {
        ShipRecords records = ShipRecords.Of(Engine);
        foreach (string model in Models)
        {
            records.WriteReset(model);
        }
        records.WriteStarter();
        if (!records.Owned(Engine.Preferences.GetString(PrefKeys.ActiveShip)))
        {
            Engine.Preferences.SetString(PrefKeys.ActiveShip, PrefKeys.StarterShip);
            SetText(HangarNames.Active, HangarNames.SelectedPrefix + PrefKeys.StarterShip);
        }
        SetButtons();
    }

    private void Stepped()
    {
        SetText(HangarNames.ShN, ShownModel);
        SetButtons();
        DisableAll();
        if (index >= 0 && index < ModelObjects.Count)
        {
            ModelObjects[index].Active = true;
        }
    }

    private void SetText(string objectName, string text)
    {
        if (Hud.Find<HudText>(Engine, objectName) is { } widget)
        {
            widget.text = text;
        }
    }

    private void SetInteractable(string objectName, bool interactable)
    {
        if (Hud.Find<HudButton>(Engine, objectName) is { } button)
        {
            button.interactable = interactable;
        }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private DirectionalLight? KeyLight => Engine.Scenes.Find(HangarNames.KeyLight)?.Get<DirectionalLight>();
}
