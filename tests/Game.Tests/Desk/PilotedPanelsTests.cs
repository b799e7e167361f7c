/*
 * Checks that keyboard input reaches the focus order, a text field and the key rebinding while
 * Piloted is set on the engine's input. Each test opens the campaign screen first and sets Piloted
 * afterwards, then sends keys through the desk's devices and reads back the focus, the field or
 * the bindings.
 */
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Desk;

/// <summary>While the built-in pilot flies, the player's keys still work the panels: Shift+Tab steps back, fields take edits, a letter rebinds.</summary>
public sealed class PilotedPanelsTests : IDisposable
{
    private readonly Support.Desk _desk = new();

    public void Dispose() => _desk.Dispose();

    /// <summary>
    /// Shift has to be down for the whole Tab press, and the closing run lets the engine see it
    /// released before the next key.
    /// </summary>
    private void ShiftTab()
    {
        _desk.Devices.SetKey(Key.LeftShift, true);
        _desk.Key(Key.Tab);
        _desk.Devices.SetKey(Key.LeftShift, false);
        _desk.Run(0.05f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shift_Tab_steps_back_through_the_reading_order_whoever_flies(bool piloted)
    {
        _desk.Open(SceneContract.CampaignScreen);
        _desk.Engine.Input.Piloted = piloted;
        IReadOnlyList<HudWidget> order = _desk.Hud.FocusOrder;
        int start = order.ToList().FindIndex(c => c.Object.Name == _desk.Focus);

        _desk.Key(Key.Tab);
        _desk.Key(Key.Tab);
        Assert.Equal(order[(start + 2) % order.Count].Object.Name, _desk.Focus);
        ShiftTab();
        Assert.Equal(order[(start + 1) % order.Count].Object.Name, _desk.Focus);
        ShiftTab();
        ShiftTab();
        // Two steps forward and three back end one before the start. Adding the count keeps the
        // index from going negative: start 0 of 5 gives 4.
        Assert.Equal(order[(start - 1 + order.Count) % order.Count].Object.Name, _desk.Focus);
    }

    [Fact]
    public void A_field_takes_backspace_while_the_pilot_flies()
    {
        _desk.Open(SceneContract.CampaignScreen);
        _desk.Engine.Input.Piloted = true;
        HudInputField field = _desk.Engine.Scenes.Find("Name")!.Get<HudInputField>()!;
        _desk.Hud.Focus(field);
        // The text is offered for a single frame and then cleared, so that later frames do not
        // type it again.
        _desk.Devices.TypedText = "ace";
        _desk.Run(Support.Desk.Frame);
        _desk.Devices.TypedText = "";

        _desk.Key(Key.Backspace);

        Assert.Equal("ac", field.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_letter_key_rebinds_an_action_whoever_flies_and_goes_no_further_under_the_pilot(bool piloted)
    {
        _desk.Open(SceneContract.CampaignScreen);
        _desk.Engine.Input.Piloted = piloted;
        _desk.Click("SettingsButton");

        _desk.Click("Key Fire2");
        _desk.Key(Key.Q);

        Assert.Equal(Key.Q, Bindings.KeyOf(_desk.Map.Config, Bindings.Find("Fire2")!));
        // Listening over, the pilot's keys are its own again: a letter held now does not reach the game.
        _desk.Devices.SetKey(Key.Q, true);
        _desk.Run(0.05f);
        Assert.Equal(!piloted, _desk.Engine.Input.IsHeld(Key.Q));
    }
}
